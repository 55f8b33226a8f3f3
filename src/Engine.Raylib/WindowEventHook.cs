using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace BuildingActs.Engine.Raylib;

using static Raylib_cs.Raylib;

/// <summary>
/// Puts the window's own key, character and mouse-button callbacks in front of raylib's, so every
/// event reaches the engine in order. raylib keeps only the button state at the end of a poll (a
/// press and its release in one poll leave no trace) and at most 16 keys and characters a poll.
/// Each callback queues the event and then calls raylib's, so raylib's own state stays right.
/// NOTE: raylib does not export its window library, so the setters are found through
/// <see cref="GlfwSymbols"/>, which only the Linux build allows; elsewhere the hook is not installed
/// and input comes from raylib's state and queues.
/// </summary>
internal static unsafe class WindowEventHook
{
    private const int LeftButton = 0, RightButton = 1, Release = 0, Press = 1, Repeat = 2, AltModifier = 0x0004;
    private const string SetKey = GlfwSymbols.SetKeyCallback, SetChar = GlfwSymbols.SetCharCallback, SetButton = GlfwSymbols.SetMouseButtonCallback;

    // One window at a time: the callbacks are static, so they reach the queue of the window that installed them.
    private static WindowInputQueue? _queue;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, int, void> _raylibKey;
    private static delegate* unmanaged[Cdecl]<nint, uint, void> _raylibChar;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> _raylibButton;

    /// <summary>Installs the callbacks on the open window; false (and nothing changed) where that cannot be done safely.</summary>
    public static bool TryInstall(WindowInputQueue queue)
    {
        if (!IsWindowReady()) return false;
        nint window = (nint)GetWindowHandle();
        if (window == 0 || GlfwSymbols.Find([SetKey, SetChar, SetButton]) is not { } symbols) return false;

        var setKey = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>>)(symbols[SetKey]);
        var setChar = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, uint, void>, delegate* unmanaged[Cdecl]<nint, uint, void>>)(symbols[SetChar]);
        var setButton = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)(symbols[SetButton]);

        _queue = queue;
        _raylibKey = setKey(window, &OnKey);
        _raylibChar = setChar(window, &OnChar);
        _raylibButton = setButton(window, &OnButton);
        if (_raylibKey != null && _raylibChar != null && _raylibButton != null) return true;
        // raylib had not set its callbacks: put back what was there.
        setKey(window, _raylibKey);
        setChar(window, _raylibChar);
        setButton(window, _raylibButton);
        _queue = null;
        return false;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnKey(nint window, int key, int scancode, int action, int mods)
    {
        if (action is Press or Repeat)
            _queue?.AddKey(key, repeat: action == Repeat, alt: (mods & AltModifier) != 0);
        _raylibKey(window, key, scancode, action, mods);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnChar(nint window, uint codepoint)
    {
        _queue?.Add(new WindowInput(WindowInputKind.Character, (int)codepoint, default));
        _raylibChar(window, codepoint);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        // raylib has the pointer where this event happened: motion before it in the poll came first.
        if (button == LeftButton && action is Press or Release)
            _queue?.Add(new WindowInput(action == Press ? WindowInputKind.ButtonDown : WindowInputKind.ButtonUp, 0, GetMousePosition()));
        else if (button == RightButton && action == Press)
            _queue?.Add(new WindowInput(WindowInputKind.SecondaryDown, 0, GetMousePosition()));
        else if (button == WindowInputQueue.BackButton && action == Press)
            _queue?.Add(new WindowInput(WindowInputKind.Back, 0, default));
        else if (button == WindowInputQueue.ForwardButton && action == Press)
            _queue?.Add(new WindowInput(WindowInputKind.Forward, 0, default));
        _raylibButton(window, button, action, mods);
    }
}
