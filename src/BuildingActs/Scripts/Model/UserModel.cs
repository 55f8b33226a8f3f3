using System.Text.Json;

namespace BuildingActs;

/// <summary>What the service has told about the user: the profile and a list of profiles, each observable.</summary>
public static class UserModel
{
    public static IClass<IProfile> Profile { get; private set; } = new();
    public static IClass<List<IProfile>> ProfileList { get; private set; } = new();

    /// <summary>A user's profile as the service sends it.</summary>
    public sealed class IProfile
    {
        public int id;
        public string? name;

        /// <summary>Reads the members "id" and "name" of a JSON object; others are ignored, missing ones keep 0 and none.</summary>
        public static IProfile From(JsonElement json)
        {
            var profile = new IProfile();
            if (json.TryGetProperty("id", out var id) && id.ValueKind == JsonValueKind.Number && id.TryGetInt32(out int number))
                profile.id = number;
            if (json.TryGetProperty("name", out var name) && name.ValueKind == JsonValueKind.String)
                profile.name = name.GetString();
            return profile;
        }
    }

    /// <summary>Forgets values and handlers, as at the start of a run (scenes of one test process come and go).</summary>
    internal static void Reset()
    {
        Profile = new();
        ProfileList = new();
    }
}
