using System.Globalization;

namespace Kavo.App.Tools;

/// <summary>
/// Lays out one generated level: rows of ledges with one or two gaps, a guillotine row, hazards standing on and
/// hanging under the ledges, a bear on the top row, aliens to rescue, birds, coins off the way and an aid kit
/// behind a hazard. Every obstacle keeps the room the content rules ask for from every other obstacle, from the
/// screen edges and from the gates, or touches it; places the pilot needs (under a guillotine, over an alien, the
/// bear's throw) are kept clear of hazards.
/// </summary>
internal sealed class LevelLayout
{
    public const float RowSpacing = 2.8f;
    public const float LedgeThickness = 0.4f;
    private const float FirstRow = 3.2f;
    private const float FirstGap = 1.7f;
    private const float MinimumGap = 1.4f;
    private const float Edge = 2.8f;
    private const float LedgeEnd = 3.0f;
    private const float GuillotineSpacing = 3.0f;
    private const float BearHeadroom = 1.4f;
    private const float MouthRoom = 0.35f;

    private readonly LevelTheme _theme;
    private readonly LevelCurve _curve;
    private readonly Random _random;
    private readonly List<Box> _obstacles = [];
    private readonly List<Box> _keepClear = [];
    private readonly List<Row> _rows = [];

    public LevelLayout(LevelTheme theme, LevelCurve curve, int seed)
    {
        _theme = theme;
        _curve = curve;
        _random = new Random(seed);
    }

    /// <summary>The objects, in the order the file lists them.</summary>
    public List<LevelObject> Objects { get; } = [];

    public float Height { get; private set; }

    public int HitPoints => _curve.HitPoints;

    public float GatesOpenX => _curve.GatesOpenX;

    public (string Type, int Qty)? Rescue { get; private set; }

    public string Name => string.Create(CultureInfo.InvariantCulture, $"{_theme.NamePrefix} {_curve.Stage + 1}-{_curve.Level + 1}");

    /// <summary>A ledge row at <see cref="Y"/> (its centre line) with its gaps, left to right.</summary>
    private sealed record Row(float Y, IReadOnlyList<(float Min, float Max)> Gaps, bool IsGuillotine)
    {
        public float Top => Y + (LedgeThickness / 2);

        public float Bottom => Y - (LedgeThickness / 2);

        /// <summary>The stretches of ledge between the gaps and the screen edges, as the player sees them.</summary>
        public IEnumerable<(float Min, float Max)> Segments()
        {
            var from = -Edge;
            foreach (var (min, max) in Gaps)
            {
                yield return (from, min);
                from = max;
            }

            yield return (from, Edge);
        }
    }

    private readonly record struct Box(float MinX, float MinY, float MaxX, float MaxY)
    {
        public static Box Around(float x, float y, float w, float h) => new(x - (w / 2), y - (h / 2), x + (w / 2), y + (h / 2));

        public bool Overlaps(Box o) => MinX < o.MaxX && o.MinX < MaxX && MinY < o.MaxY && o.MinY < MaxY;

        public float Distance(Box o)
        {
            var dx = Math.Max(0, Math.Max(MinX - o.MaxX, o.MinX - MaxX));
            var dy = Math.Max(0, Math.Max(MinY - o.MaxY, o.MinY - MaxY));
            return MathF.Sqrt((dx * dx) + (dy * dy));
        }
    }

    public void Build()
    {
        var bear = _curve.Load >= _theme.BearsFrom && !_curve.IsBreather && !_curve.HasRescue && Chance(0.45f + (0.4f * _curve.Load));
        // One moving hazard a level: a bear's throws and a guillotine's strikes on one climb leave a window that
        // only the pilot's perfect timing meets, which a player reads as a wall.
        var guillotineAt = !bear && _curve.Load >= _theme.GuillotinesFrom && !_curve.IsBreather && !_curve.HasRescue && Chance(0.4f + (0.4f * _curve.Load))
            ? 1 + _random.Next(_curve.Rows - 2)
            : -1;
        PlanRows(guillotineAt, bear);
        AddEdgesAndGates();
        AddRows();
        if (_curve.HasRescue)
        {
            AddRescue();
        }

        if (bear)
        {
            AddBear();
        }

        AddHazards();
        AddBirds();
        AddCoins();
        AddAidKit();
    }

    private void PlanRows(int guillotineAt, bool bear)
    {
        // The first row stands a little higher, so a ship that rises from the floor gates hovers clear of them
        // while it lines up with the first gap.
        var y = FirstRow;
        var centre = 0f;
        for (var i = 0; i < _curve.Rows; i++)
        {
            if (i == guillotineAt)
            {
                y += GuillotineSpacing - RowSpacing;
                _rows.Add(new Row(y, [(-GuillotineOpenX, GuillotineOpenX)], IsGuillotine: true));
                y += GuillotineSpacing;
                centre = 0f;
                continue;
            }

            // The first row is never narrower than 1.7: a ship lines up with it from a standstill on the floor gates.
            var w = i == 0 ? MathF.Max(_curve.Gap, FirstGap) : _curve.Gap;
            var twoGaps = i > 0 && i != _curve.Rows - 1 && Chance(0.6f);
            if (twoGaps)
            {
                // Both ways up as wide as the level asks, a ledge of at least 0.8 between them.
                var spare = (2 * Edge) - (2 * w) - 0.8f - 0.6f;
                var leftEnd = 0.3f + (spare * _random.NextSingle() * 0.5f);
                var rightEnd = 0.3f + (spare * _random.NextSingle() * 0.5f);
                var leftMin = -Edge + leftEnd;
                var rightMax = Edge - rightEnd;
                _rows.Add(new Row(y, [(R(leftMin), R(leftMin) + w), (R(rightMax) - w, R(rightMax))], false));
                centre = Chance(0.5f) ? leftMin + (w / 2) : rightMax - (w / 2);
            }
            else
            {
                // The way up moves across from row to row, further as the load rises; the top row of a bear's level
                // keeps its gap on one side, where the bear stands.
                // The first row opens over the middle of the floor gates the ship rises from.
                var reach = i == 0 ? 0.35f : Edge - 0.5f - (w / 2);
                var shift = 0.6f + (_random.NextSingle() * (0.4f + (0.9f * _curve.Load)));
                var side = i % 2 == 0 ? 1 : -1;
                if (i == 0 && Chance(0.5f))
                {
                    side = -side;
                }

                var next = Math.Clamp(centre + (side * shift), -reach, reach);
                if (MathF.Abs(next - centre) < 0.5f)
                {
                    next = Math.Clamp(centre - (side * shift), -reach, reach);
                }

                if (bear && i == _curve.Rows - 1)
                {
                    var bearReach = Edge - 1.2f - (w / 2);
                    next = Math.Clamp(MathF.Abs(next) < 0.3f ? 0.6f : next, -bearReach, bearReach);
                }

                next = R(next);
                _rows.Add(new Row(y, [(R3(next - (w / 2)), R3(next - (w / 2)) + w)], false));
                centre = next;
            }

            y += RowSpacing;
        }

        // Room above the top row for the gates of the level above, and for a bear's throw.
        Height = MathF.Round(_rows[^1].Y + RowSpacing + (bear ? BearHeadroom : 0f), 1);
    }

    private float GuillotineOpenX => MathF.Max(0.85f, MathF.Ceiling(_curve.Gap * 10f) / 20f);

    private void AddEdgesAndGates()
    {
        _obstacles.Add(new Box(-100, -100, -Edge, 100));
        _obstacles.Add(new Box(Edge, -100, 100, 100));
        _obstacles.Add(new Box(-100, -0.175f, -_curve.GatesOpenX, 0.175f));
        _obstacles.Add(new Box(_curve.GatesOpenX, -0.175f, 100, 0.175f));

        // The level above may close its gates anywhere across: count them as one band.
        _obstacles.Add(new Box(-100, Height - 0.175f, 100, Height + 0.175f));
    }

    private void AddRows()
    {
        foreach (var row in _rows)
        {
            if (row.IsGuillotine)
            {
                var openX = row.Gaps[0].Max;
                var interval = R(3.0f - (0.3f * _curve.Load));
                Objects.Add(new LevelObject("guillotine", 0, row.Y, 2.8f, 0.45f,
                    Params: string.Create(CultureInfo.InvariantCulture, $"\"openX\": {openX:0.##}, \"interval\": {interval:0.##}, \"speed\": 1.0")));
                _obstacles.Add(new Box(-100, row.Y - 0.225f, -openX, row.Y + 0.225f));
                _obstacles.Add(new Box(openX, row.Y - 0.225f, 100, row.Y + 0.225f));

                // The pilot waits right under the gap while the halves are shut.
                _keepClear.Add(new Box(-0.8f, row.Y - GuillotineSpacing + 0.2f, 0.8f, row.Y));
                continue;
            }

            var from = -LedgeEnd;
            foreach (var (min, max) in row.Gaps.Append((LedgeEnd, LedgeEnd)))
            {
                if (min - from > 0.01f)
                {
                    AddLedge(from, min, row.Y);
                }

                from = max;
            }
        }
    }

    private void AddLedge(float min, float max, float y)
    {
        var w = max - min;
        Objects.Add(new LevelObject("ledge", R3(min + (w / 2)), y, R3(w), LedgeThickness));
        _obstacles.Add(new Box(min, y - (LedgeThickness / 2), max, y + (LedgeThickness / 2)));
    }

    private void AddRescue()
    {
        var type = _theme.Aliens[_curve.Load >= 0.5f ? 1 : 0];
        var rows = _rows.Take(_rows.Count - 1).Where(r => !r.IsGuillotine).ToList();
        var placed = 0;
        foreach (var row in rows)
        {
            if (placed == _curve.RescueQty)
            {
                break;
            }

            // The alien waits on the ledge beside the gap the ship rises through, so the ship comes up right by it.
            var gap = row.Gaps[_random.Next(row.Gaps.Count)];
            var spots = new[] { gap.Min - 0.65f, gap.Max + 0.65f }
                .Where(x => row.Segments().Any(s => x - s.Min >= 0.6f && s.Max - x >= 0.6f)).ToList();

            if (spots.Count == 0)
            {
                continue;
            }

            var x = R(Math.Clamp(spots[_random.Next(spots.Count)], -2.2f, 2.2f));
            var y = R(row.Top + 0.3f);
            Objects.Add(new LevelObject("alien", x, y, Params: $"\"alienType\": \"{type}\""));

            // The ship hovers right over the alien, beam down: nothing may stand in that space.
            _keepClear.Add(new Box(x - 0.8f, row.Top, x + 0.8f, row.Top + RowSpacing - LedgeThickness));
            placed++;
        }

        if (placed > 0)
        {
            Rescue = (type, placed);
        }
    }

    private void AddBear()
    {
        var row = _rows[^1];
        var gap = row.Gaps[0];
        var right = (gap.Min + gap.Max) / 2 > 0;
        var x = right ? Edge - 0.45f : -Edge + 0.45f;
        var box = Box.Around(x, row.Top + 0.55f, 0.9f, 1.1f);
        if (!Fits(box))
        {
            return;
        }

        var interval = R(2.0f - (0.4f * _curve.Load));
        Objects.Add(new LevelObject("bear", R(x), R(row.Top + 0.55f), 0.9f, 1.1f,
            Params: string.Create(CultureInfo.InvariantCulture, $"{(right ? string.Empty : "\"leftPosition\": true, ")}\"interval\": {interval:0.##}")));
        _obstacles.Add(box);

        // Its stones fly across above the top row: nothing else goes there.
        _keepClear.Add(new Box(-Edge, row.Top, Edge, Height));
    }

    private void AddHazards()
    {
        var rows = _rows.Where(r => !r.IsGuillotine).ToList();
        foreach (var row in rows)
        {
            if (!Chance(_curve.HazardShare))
            {
                continue;
            }

            var hanging = _theme.Hanging.Count > 0 && Chance(0.5f);
            var kinds = hanging ? _theme.Hanging : _theme.Standing;
            var harmless = !hanging && _theme.Rocks && (_curve.IsBreather || Chance(0.25f));
            var kind = harmless ? new ThemeObject("rock", 0.8f, 0.6f) : kinds[_random.Next(kinds.Count)];
            TryPlace(row, kind, hanging);

            // Later levels crowd a second hazard into the row, at the mouth of its gap.
            if (_curve.Load >= 0.55f && Chance(_curve.Load - 0.3f))
            {
                TryPlace(row, kinds[_random.Next(kinds.Count)], hanging: !hanging && _theme.Hanging.Count > 0);
            }
        }
    }

    /// <summary>Puts a hazard on (or under) one of the row's ledges, at the wall or at a gap's edge; false when none fits.</summary>
    private bool TryPlace(Row row, ThemeObject kind, bool hanging)
    {
        var y = hanging ? row.Bottom - (kind.Height / 2) : row.Top + (kind.Height / 2);
        var candidates = new List<float>();
        foreach (var (min, max) in row.Segments())
        {
            if (max - min < kind.Width + 0.05f)
            {
                continue;
            }

            // At a gap's edge a hazard stands back from the mouth, where the ship turns toward the next gap on
            // its way out (or lines up on its way in); at the wall it stands at the end.
            var back = max - min >= kind.Width + MouthRoom + 0.05f ? MouthRoom : 0f;
            candidates.Add(min + (kind.Width / 2) + (min > -Edge ? back : 0f));
            candidates.Add(max - (kind.Width / 2) - (max < Edge ? back : 0f));
        }

        foreach (var x in candidates.OrderBy(_ => _random.Next()))
        {
            var box = Box.Around(x, y, kind.Width, kind.Height);
            if (Fits(box))
            {
                Objects.Add(new LevelObject(kind.Kind, R3(x), R3(y), kind.Width, kind.Height));
                _obstacles.Add(box);
                return true;
            }
        }

        return false;
    }

    /// <summary>Whether an obstacle there keeps its room from (or touches) every other obstacle and stays out of the clear places.</summary>
    private bool Fits(Box box)
    {
        foreach (var o in _obstacles)
        {
            var d = box.Distance(o);
            if (d > 0.001f && d < MinimumGap)
            {
                return false;
            }

            if (box.Overlaps(o))
            {
                return false;
            }
        }

        return !_keepClear.Any(k => k.Overlaps(box));
    }

    private void AddBirds()
    {
        var birds = _curve.IsBreather ? 2 : 1;
        for (var i = 0; i < birds; i++)
        {
            var row = _rows.Where(r => !r.IsGuillotine).ElementAt(_random.Next(_rows.Count(r => !r.IsGuillotine)));
            var kind = _theme.Birds[_random.Next(_theme.Birds.Count)];
            var spots = row.Segments().Where(s => s.Max - s.Min >= 0.8f).ToList();
            if (spots.Count == 0)
            {
                continue;
            }

            var (min, max) = spots[_random.Next(spots.Count)];
            var x = Math.Clamp(min + 0.35f + (_random.NextSingle() * (max - min - 0.7f)), -2.4f, 2.4f);
            var spot = Box.Around(x, row.Top + 0.35f, 0.7f, 0.7f);
            if (!_obstacles.Any(o => o.Overlaps(spot)) && !Objects.Any(o => o.Kind == "alien" && Box.Around(o.X, o.Y, 1.2f, 1f).Overlaps(spot)))
            {
                Objects.Add(new LevelObject(kind, R(x), R(row.Top + 0.35f)));
            }
        }
    }

    /// <summary>Coins lie off the way up: in a row's second gap, or over the ledge far from the gap it leaves.</summary>
    private void AddCoins()
    {
        var added = 0;
        foreach (var row in _rows.Where(r => !r.IsGuillotine))
        {
            if (row.Gaps.Count == 2 && Chance(0.7f))
            {
                var (min, max) = row.Gaps[_random.Next(2)];
                added += AddCoinLine((min + max) / 2, row.Y, 2);
                continue;
            }

            if (!Chance(0.5f))
            {
                continue;
            }

            var (segMin, segMax) = row.Segments().OrderByDescending(s => s.Max - s.Min).First();
            var farX = MathF.Abs(segMin + Edge) < 0.01f ? segMin + 0.5f : segMax - 0.5f;
            added += AddCoinLine(farX, row.Top + 0.5f, 3);
        }

        if (added == 0)
        {
            AddCoinLine(0, Height - 1.2f, 1);
        }
    }

    private int AddCoinLine(float x, float y, int count)
    {
        var added = 0;
        for (var i = 0; i < count; i++)
        {
            var spot = Box.Around(x, y + (i * 0.6f), 0.5f, 0.5f);
            if (_obstacles.Any(o => o.Overlaps(spot)) || spot.MaxY > Height - 0.5f || Objects.Any(o => o.Kind == "alien" && Box.Around(o.X, o.Y, 0.8f, 1f).Overlaps(spot)))
            {
                break;
            }

            Objects.Add(new LevelObject("coin", R(x), R(y + (i * 0.6f))));
            added++;
        }

        return added;
    }

    /// <summary>An aid kit right above a standing hazard: the pilot who wants it must brush past the hazard.</summary>
    private void AddAidKit()
    {
        if (_curve.HitPoints > 2 && !Chance(0.3f))
        {
            return;
        }

        var standing = _theme.Standing.Select(s => s.Kind).ToHashSet();
        var hazard = Objects.Where(o => standing.Contains(o.Kind)).OrderBy(_ => _random.Next()).FirstOrDefault();
        if (hazard is null)
        {
            return;
        }

        var y = hazard.Y + (hazard.Height!.Value / 2) + 0.4f;
        var spot = Box.Around(hazard.X, y, 0.5f, 0.5f);
        if (!_obstacles.Any(o => o.Overlaps(spot)) && !Objects.Any(o => o.Kind == "coin" && Box.Around(o.X, o.Y, 0.5f, 0.5f).Overlaps(spot)))
        {
            Objects.Add(new LevelObject("aidKit", R(hazard.X), R(y)));
        }
    }

    private bool Chance(float p) => _random.NextSingle() < p;

    private static float R(float v) => MathF.Round(v, 2);

    private static float R3(float v) => MathF.Round(v, 4);
}

/// <summary>One placed object of a generated level; size and parameters only where the kind needs them.</summary>
internal sealed record LevelObject(string Kind, float X, float Y, float? Width = null, float? Height = null, string? Params = null);
