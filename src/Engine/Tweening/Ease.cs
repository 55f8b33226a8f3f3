namespace BuildingActs.Engine;

/// <summary>Curves that map the elapsed fraction of a tween to the fraction of the change applied.</summary>
public enum Ease
{
    /// <summary>The curve a tween gets unless told otherwise: quadratic ease-out.</summary>
    Default,
    Linear,
    InQuad,
    /// <summary>f(t) = 1 − (1 − t)².</summary>
    OutQuad,
    InOutQuad,
    InCubic,
    /// <summary>f(t) = 1 − (1 − t)³.</summary>
    OutCubic,
    InOutCubic,
}

public static class Easing
{
    public static float Evaluate(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return ease switch
        {
            Ease.Linear => t,
            Ease.InQuad => t * t,
            Ease.Default or Ease.OutQuad => 1 - (1 - t) * (1 - t),
            Ease.InOutQuad => t < 0.5f ? 2 * t * t : 1 - MathF.Pow(-2 * t + 2, 2) / 2,
            Ease.InCubic => t * t * t,
            Ease.OutCubic => 1 - (1 - t) * (1 - t) * (1 - t),
            Ease.InOutCubic => t < 0.5f ? 4 * t * t * t : 1 - MathF.Pow(-2 * t + 2, 3) / 2,
            _ => t,
        };
    }
}
