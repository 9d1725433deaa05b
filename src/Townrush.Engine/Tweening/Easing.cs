/*
 * Turns a tween's linear progress into eased progress with a stateless formula for each Ease
 * value. Evaluate settles both ends itself and picks a formula for what lies between. The bounce
 * cases share OutBounce, and the in-out cases join two half-height curves at t = 0.5.
 */
using System;

namespace Townrush.Engine.Tweening;

/// <summary>The ease curves. Every curve maps 0 to 0 and 1 to 1; back and elastic curves overshoot in between.</summary>
public static class Easing
{
    private const float BACK = 1.70158f;
    private const float BACK_IN_OUT = BACK * 1.525f;
    /// <summary>
    /// With t * 10 this makes a full wave every 0.3 of progress; the in-out constant, used with t *
    /// 20, makes one every 0.225.
    /// </summary>
    private const float ELASTIC = 2f * MathF.PI / 3f;
    private const float ELASTIC_IN_OUT = 2f * MathF.PI / 4.5f;

    public static float Evaluate(Ease ease, float t)
    {
        // The ends are returned exactly because some formulas only come near them: IN_EXPO would
        // give 2^-10, about 0.001, at t = 0. An unknown ease therefore throws only between the
        // ends.
        if (t <= 0f)
        {
            return 0f;
        }
        if (t >= 1f)
        {
            return 1f;
        }
        switch (ease)
        {
            case Ease.LINEAR:
                return t;
            case Ease.IN_SINE:
                return 1f - MathF.Cos(t * MathF.PI * 0.5f);
            case Ease.OUT_SINE:
                return MathF.Sin(t * MathF.PI * 0.5f);
            case Ease.IN_OUT_SINE:
                return -(MathF.Cos(MathF.PI * t) - 1f) * 0.5f;
            case Ease.IN_QUAD:
                return t * t;
            case Ease.OUT_QUAD:
                return 1f - (1f - t) * (1f - t);
            case Ease.IN_OUT_QUAD:
                // Each half is the quad curve at double speed and half height: t = 0.25 gives
                // 0.125 and t = 0.75 gives 0.875.
                return t < 0.5f ? 2f * t * t : 1f - Pow2(-2f * t + 2f) * 0.5f;
            case Ease.IN_CUBIC:
                return t * t * t;
            case Ease.OUT_CUBIC:
                return 1f - Pow3(1f - t);
            case Ease.IN_OUT_CUBIC:
                return t < 0.5f ? 4f * t * t * t : 1f - Pow3(-2f * t + 2f) * 0.5f;
            case Ease.IN_QUART:
                return Pow2(t * t);
            case Ease.OUT_QUART:
                return 1f - Pow2(Pow2(1f - t));
            case Ease.IN_OUT_QUART:
                return t < 0.5f ? 8f * Pow2(t * t) : 1f - Pow2(Pow2(-2f * t + 2f)) * 0.5f;
            case Ease.IN_EXPO:
                return MathF.Pow(2f, 10f * t - 10f);
            case Ease.OUT_EXPO:
                return 1f - MathF.Pow(2f, -10f * t);
            case Ease.IN_OUT_EXPO:
                return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) * 0.5f : (2f - MathF.Pow(2f, -20f * t + 10f)) * 0.5f;
            case Ease.IN_CIRC:
                return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OUT_CIRC:
                return MathF.Sqrt(1f - Pow2(t - 1f));
            case Ease.IN_OUT_CIRC:
                return t < 0.5f
                    ? (1f - MathF.Sqrt(1f - Pow2(2f * t))) * 0.5f
                    : (MathF.Sqrt(1f - Pow2(-2f * t + 2f)) + 1f) * 0.5f;
            case Ease.IN_BACK:
                // Dips to about -0.1 near t = 0.42 before it rises, so callers must accept results
                // outside 0 to 1.
                return (BACK + 1f) * t * t * t - BACK * t * t;
            case Ease.OUT_BACK:
                return 1f + (BACK + 1f) * Pow3(t - 1f) + BACK * Pow2(t - 1f);
            case Ease.IN_OUT_BACK:
                return t < 0.5f
                    ? Pow2(2f * t) * ((BACK_IN_OUT + 1f) * 2f * t - BACK_IN_OUT) * 0.5f
                    : (Pow2(2f * t - 2f) * ((BACK_IN_OUT + 1f) * (t * 2f - 2f) + BACK_IN_OUT) + 2f) * 0.5f;
            case Ease.IN_ELASTIC:
                return -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((t * 10f - 10.75f) * ELASTIC);
            case Ease.OUT_ELASTIC:
                return MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * ELASTIC) + 1f;
            case Ease.IN_OUT_ELASTIC:
                return t < 0.5f
                    ? -(MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * ELASTIC_IN_OUT)) * 0.5f
                    : MathF.Pow(2f, -20f * t + 10f) * MathF.Sin((20f * t - 11.125f) * ELASTIC_IN_OUT) * 0.5f + 1f;
            case Ease.IN_BOUNCE:
                // The out curve reversed in both time and value.
                return 1f - OutBounce(1f - t);
            case Ease.OUT_BOUNCE:
                return OutBounce(t);
            case Ease.IN_OUT_BOUNCE:
                return t < 0.5f ? (1f - OutBounce(1f - 2f * t)) * 0.5f : (1f + OutBounce(2f * t - 1f)) * 0.5f;
            default:
                throw new ArgumentOutOfRangeException(nameof(ease), ease, "Unknown ease.");
        }
    }

    private static float Pow2(float x) => x * x;

    private static float Pow3(float x) => x * x * x;

    private static float OutBounce(float t)
    {
        // n equals d * d, so the first arc reaches exactly 1 at t = 1 / d.
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d)
        {
            return n * t * t;
        }
        if (t < 2f / d)
        {
            // Measures t from the middle of this arc, where the height is 0.75. Either edge is 0.5
            // / d away, which adds 0.25, so the arc meets its neighbours at 1. The later arcs work
            // the same way from 0.9375 and 0.984375.
            t -= 1.5f / d;
            return n * t * t + 0.75f;
        }
        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return n * t * t + 0.9375f;
        }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
