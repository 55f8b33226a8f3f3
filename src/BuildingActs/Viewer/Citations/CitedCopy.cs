using System.Collections;
using BuildingActs.Engine;

namespace BuildingActs;

/// <summary>Puts a quote with its citation on the clipboard once the citation, worked out off the frame loop, is known.</summary>
public static class CitedCopy
{
    /// <summary>Starts waiting for <paramref name="citation"/> on <paramref name="owner"/>'s frame loop; the clipboard gets
    /// „<paramref name="fragment"/>” and the citation, or the quote alone (the failure logged) when there is none.</summary>
    public static FrameTask Start(Component owner, string fragment, Task<string> citation) => owner.StartTask(Copy(owner, fragment, citation));

    /// <summary>A row's rich text as plain text: its bold marks taken out, and <paramref name="note"/>
    /// (a search row's " (strona N)") from its end.</summary>
    public static string PlainFragment(string rowText, string note = "")
    {
        string plain = rowText.Replace("<b>", "", StringComparison.Ordinal).Replace("</b>", "", StringComparison.Ordinal).Trim();
        if (note.Length > 0 && plain.EndsWith(note.Trim(), StringComparison.Ordinal)) plain = plain[..^note.Trim().Length];
        return plain.Trim();
    }

    private static IEnumerator Copy(Component owner, string fragment, Task<string> citation)
    {
        yield return Wait.Until(() => citation.IsCompleted);
        var scene = owner.Scene;
        if (citation.IsCompletedSuccessfully)
        {
            scene.Services.ClipboardText = ProvisionCitation.Quote(fragment, citation.Result);
            yield break;
        }
        scene.Log.Write($"Copy with citation: the citation could not be worked out ({citation.Exception?.GetBaseException().Message ?? "cancelled"}); the quote is copied alone.");
        scene.Services.ClipboardText = "„" + fragment + "”";
    }
}
