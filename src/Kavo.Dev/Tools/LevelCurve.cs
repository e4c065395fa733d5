namespace Kavo.App.Tools;

/// <summary>
/// How hard one generated level is. Two measures rise together: the narrowest gap, which closes within each
/// stage from wide to narrow and a little more in each later stage, and the load (more rows, hazards, moving
/// hazards and rescues, fewer hit points), which rises within a stage and across stages and locations. Every
/// fourth level is a breather: wide gaps and a light load.
/// </summary>
internal readonly record struct LevelCurve(int Location, int Stage, int Level)
{
    public const int Stages = 9;
    public const int LevelsPerStage = 11;

    /// <summary>The breathers' places in a stage: after a climb of three levels each.</summary>
    public bool IsBreather => Level is 3 or 7;

    /// <summary>0 for the first stage of the first location, 1 for the last stage of the last.</summary>
    public float Overall => ((Location * Stages) + Stage) / (float)((4 * Stages) - 1);

    /// <summary>0 at a stage's first level, 1 at its last; a breather counts as an early level.</summary>
    public float WithinStage => IsBreather ? 0.15f : Level / (float)(LevelsPerStage - 1);

    /// <summary>
    /// The narrowest gap of the level's rows: 2.1 down to 1.6 in the first stage, 1.5 in the second, and down to
    /// 1.39 (a ship and a half) from the third on, where the canyon's hand-made levels already reach it; the gap a
    /// stage opens with narrows from 2.1 to 1.9 over the four locations. Each later stage's narrowest is a hair
    /// narrower again, so that the order of the stages never rests on rounding.
    /// </summary>
    public float Gap => MathF.Round(Lerp(2.1f - (0.2f * Overall), Location == 0 && Stage < 2 ? 1.6f - (0.1f * Stage) : 1.39f - (0.001f * ((Location * Stages) + Stage)), WithinStage), 3);

    /// <summary>The load, 0 (the first level of all) to 1 (the last).</summary>
    public float Load => Math.Clamp((0.6f * Overall) + (0.4f * WithinStage), 0f, 1f);

    /// <summary>Rows of ledges: three, one more in a stage's second half and one more once the load is heavy; a breather keeps three.</summary>
    public int Rows => IsBreather ? 3 : 3 + (WithinStage >= 0.5f ? 1 : 0) + (Load >= 0.6f ? 1 : 0);

    /// <summary>Hit points: three while the load is light and in breathers, two after.</summary>
    public int HitPoints => IsBreather || Load < 0.45f ? 3 : 2;

    /// <summary>The floor gates' half opening: 1.0 down to 0.8.</summary>
    public float GatesOpenX => IsBreather ? 1.0f : Round(1.0f - (0.2f * Load));

    /// <summary>The share of rows that carry a hazard.</summary>
    public float HazardShare => IsBreather ? 0.15f : 0.3f + (0.6f * Load);

    /// <summary>Whether the level asks for a rescue: two levels of each stage from the canyon's second stage on.</summary>
    public bool HasRescue => (Location > 0 || Stage > 0) && Level is 5 or 9;

    /// <summary>
    /// Aliens the rescue asks for: one, two once the load is heavy (from the forest's third stage): two aliens
    /// on different ledges under five rows is a stage's test, not a first stage's.
    /// </summary>
    public int RescueQty => Load >= 0.7f ? 2 : 1;

    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);

    private static float Round(float v) => MathF.Round(v, 2);
}
