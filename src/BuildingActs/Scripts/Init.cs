using System.Collections;
using BuildingActs.Engine;

namespace BuildingActs;

/// <summary>Start-up: once every screen has run its set-up (three end-of-frame waits), the main screen opens.</summary>
public sealed class Init : Component
{
    protected override void OnSetUp() => StartTask(StartUp());

    private IEnumerator StartUp()
    {
        yield return Wait.EndOfFrame;
        yield return Wait.EndOfFrame;
        yield return Wait.EndOfFrame;
        AppViewHelper.Instance!.MainView!.Open(null, null, []);
    }

    /// <summary>
    /// Walks the permissions in order and moves on only once the current one is granted. Nothing
    /// calls it: the desktop grants storage access without asking.
    /// </summary>
    private IEnumerator AskForPermissions()
    {
        string[] permissions = [Permissions.WriteExternalStorage];
        var granted = new bool[permissions.Length];
        var asked = new bool[permissions.Length];
        var checks = new Action[permissions.Length];
        for (int i = 0; i < permissions.Length; i++)
        {
            int index = i;
            checks[i] = () =>
            {
                granted[index] = Permissions.HasUserAuthorizedPermission(permissions[index]);
                if (!granted[index] && !asked[index])
                {
                    Permissions.RequestUserPermission(permissions[index]);
                    asked[index] = true;
                }
            };
        }
        for (int i = 0; i < permissions.Length; i++)
        {
            checks[i]();
            // Wait for the user's answer without stalling the frame loop.
            while (!granted[i])
            {
                yield return Wait.Seconds(0.5f);
                checks[i]();
            }
        }
    }

    /// <summary>Starts the permission walk (kept for platforms that ask).</summary>
    internal void RequestPermissions() => StartTask(AskForPermissions());
}
