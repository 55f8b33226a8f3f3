namespace BuildingActs.Engine.Raylib;

using Raylib_cs;

/// <summary>
/// Nested clip rectangles as a scissor: each push intersects with the clip in force, each pop
/// restores the outer one. Scissor boxes are in framebuffer pixels with the origin bottom-left,
/// which are the draw list's own coordinates, so no flip and no DPI scaling is needed here.
/// </summary>
internal sealed class ClipStack
{
    private Rect[] _clips = new Rect[16];
    private int _depth;

    public void Push(Rect rect)
    {
        var clip = _depth == 0 ? rect : _clips[_depth - 1].Intersect(rect);
        if (_depth == _clips.Length) Array.Resize(ref _clips, _depth * 2);
        _clips[_depth++] = clip;
        Apply(clip);
    }

    public void Pop()
    {
        if (_depth == 0) return;
        _depth--;
        if (_depth > 0) Apply(_clips[_depth - 1]);
        else End();
    }

    /// <summary>Ends clipping a list left open, so no scissor outlives the frame.</summary>
    public void Reset()
    {
        if (_depth == 0) return;
        _depth = 0;
        End();
    }

    private static void Apply(Rect clip)
    {
        int x0 = (int)MathF.Round(clip.XMin), y0 = (int)MathF.Round(clip.YMin);
        int x1 = (int)MathF.Round(clip.XMax), y1 = (int)MathF.Round(clip.YMax);
        Rlgl.DrawRenderBatchActive(); // what was drawn so far keeps the clip it was drawn with
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private static void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
    }
}
