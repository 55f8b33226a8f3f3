using System.Runtime.InteropServices;

namespace BuildingActs.Pdf.Native;

// Layouts and constants of the PDFium C API that the bindings use.

[StructLayout(LayoutKind.Sequential)]
internal struct LibraryConfig
{
    // Version 2 of the config: font paths, V8 isolate and embedder slot. Nothing newer is needed.
    public int Version;
    public IntPtr UserFontPaths;
    public IntPtr Isolate;
    public uint V8EmbedderSlot;
}

[StructLayout(LayoutKind.Sequential)]
internal struct SizeF
{
    public float Width;
    public float Height;
}

[StructLayout(LayoutKind.Sequential)]
internal struct RectF
{
    public float Left;
    public float Top;
    public float Right;
    public float Bottom;
}

internal static class ErrorCode
{
    public const uint Success = 0;
    public const uint Unknown = 1;
    public const uint File = 2;
    public const uint Format = 3;
    public const uint Password = 4;
    public const uint Security = 5;
    public const uint Page = 6;
}

internal static class RenderFlags
{
    public const int Annotations = 0x01;
    public const int LcdText = 0x02;
    // Swaps the B and R channels, so a BGRA bitmap receives RGBA bytes.
    public const int ReverseByteOrder = 0x10;
    // With forced colours, filled paths are outlined instead: a white box under the text or a
    // shaded cell would otherwise be filled with the ink colour and hide what lies on it.
    public const int ConvertFillToStroke = 0x20;
}

internal static class BitmapFormat
{
    public const int Bgra = 4;
}

internal static class FindFlags
{
    public const uint MatchCase = 0x1;
    public const uint MatchWholeWord = 0x2;
}

internal static class ActionType
{
    public const uint GoTo = 1;
}

// FPDF_COLORSCHEME: ARGB colours forced on paths and text; each is a C unsigned long.
[StructLayout(LayoutKind.Sequential)]
internal struct ColorScheme
{
    public CULong PathFill;
    public CULong PathStroke;
    public CULong TextFill;
    public CULong TextStroke;
}

// IFSDK_PAUSE: PDFium asks NeedToPauseNow between batches of page objects during a pausable render.
[StructLayout(LayoutKind.Sequential)]
internal unsafe struct PauseCallback
{
    public int Version;   // must be 1
    public delegate* unmanaged<PauseCallback*, int> NeedToPauseNow;
    public void* User;
}

internal static class RenderStatus
{
    public const int Ready = 0;
    public const int ToBeContinued = 1;
    public const int Done = 2;
    public const int Failed = 3;
}
