using System.Text.Json;

namespace BuildingActs;

/// <summary>Logs the user in (keeping the token) and fetches the profile into the user model.</summary>
public sealed class UserService : Service
{
    public enum LoginError
    {
        NONE = 0,
        /// <summary>Declared for the service's sake; never produced.</summary>
        USER_NOT_EXIST = 1,
        NOT_RECOGNIZED = 2,
    }

    /// <summary>Told the outcome of a login, but only the handler of the screen that asked.</summary>
    public static Action<LoginError>? OnLoginComplete;

    /// <summary>Told the outcome of every profile fetch, whoever asked.</summary>
    public static Action<RequestStatus>? OnGetProfileComplete;

    private UserService() { }

    public static void Login(string login, string password, object caller)
    {
        var body = Utility.CreateJson(new Dictionary<string, object?> { ["email"] = login, ["password"] = password });
        NetworkUtility.Instance!.PostRequest("login/", body, "", answer => OnLoginAnswer(answer, caller));
    }

    public static void GetProfile() =>
        NetworkUtility.Instance!.GetRequest("profile/", Token, OnProfileAnswer, "");

    private static void OnLoginAnswer(string answer, object caller)
    {
        var outcome = LoginError.NOT_RECOGNIZED;
        if (Utility.CheckResponse(answer) == RequestStatus.OK)
        {
            if (ReadToken(answer) is { } token)
            {
                Token = token;
                outcome = LoginError.NONE;
            }
        }
        InvokeDelegate(caller, OnLoginComplete, [outcome]);
    }

    /// <summary>The answer's member "token" as text; none, with a log line saying why, when it has none.</summary>
    private static string? ReadToken(string answer)
    {
        try
        {
            using var json = JsonDocument.Parse(answer);
            if (json.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Write($"Login not recognised: the answer is a JSON {json.RootElement.ValueKind}, not an object.");
                return null;
            }
            if (!json.RootElement.TryGetProperty("token", out var token) || token.ValueKind == JsonValueKind.Null)
            {
                Log.Write("Login not recognised: the answer has no member \"token\".");
                return null;
            }
            return token.ValueKind == JsonValueKind.String ? token.GetString() : token.GetRawText();
        }
        catch (JsonException)
        {
            Log.Write("Login not recognised: the answer is not JSON.");
            return null;
        }
    }

    private static void OnProfileAnswer(string answer)
    {
        Log.Write(SecretMask.Excerpt(answer));
        if (Utility.CheckResponse(answer) == RequestStatus.ERROR)
        {
            OnGetProfileComplete?.Invoke(RequestStatus.ERROR);
            return;
        }
        if (ReadProfile(answer) is not { } profile)
        {
            OnGetProfileComplete?.Invoke(RequestStatus.ERROR);
            return;
        }
        UserModel.Profile.Value = profile;
        OnGetProfileComplete?.Invoke(RequestStatus.OK);
    }

    private static UserModel.IProfile? ReadProfile(string answer)
    {
        try
        {
            using var json = JsonDocument.Parse(answer);
            if (json.RootElement.ValueKind == JsonValueKind.Object) return UserModel.IProfile.From(json.RootElement);
            Log.Write($"Profile not read: the answer is a JSON {json.RootElement.ValueKind}, not an object.");
        }
        catch (JsonException)
        {
            Log.Write("Profile not read: the answer is not JSON.");
        }
        return null;
    }

    /// <summary>Forgets the token, the handlers and the model, as at the start of a run (tests run many scenes in one process).</summary>
    internal static void Reset()
    {
        ResetToken();
        OnLoginComplete = null;
        OnGetProfileComplete = null;
        UserModel.Reset();
    }
}
