using System.Numerics;

namespace Kavo.Game.Simulation;

/// <summary>
/// The places a ship's centre can be in a level without touching an obstacle, on a grid of <see cref="Cell"/>
/// units, and a breadth-first search over them. A bear's stones sweep a wedge the ship may cross but not stay
/// in: a way may run through the wedge for no longer than the ship climbs in the quiet part of a throw cycle.
/// </summary>
internal sealed class ClearanceGrid
{
    public const float Cell = 0.05f;

    private readonly bool[,] _free;
    private readonly bool[,] _inLane;
    private readonly float _halfW;
    private readonly int _maxLaneRun;

    public ClearanceGrid(LevelDescription level, IReadOnlyList<(float MinX, float MinY, float MaxX, float MaxY)> boxes, IReadOnlyList<MovingHazardLanes.StoneWedge> wedges, float shipHeight)
    {
        _halfW = (LevelClearance.ShipWidth / 2) + 0.01f;
        HalfHeight = (shipHeight / 2) + 0.01f;
        var top = level.levelTopPoint.Y + level.LevelCompletePosOffsetY;
        Columns = (int)MathF.Floor(((2 * LevelClearance.ScreenHalfWidth) - (2 * _halfW)) / Cell) + 1;
        Rows = (int)MathF.Ceiling((top + 1) / Cell) + 1;
        _free = new bool[Columns, Rows];
        _inLane = new bool[Columns, Rows];
        for (var c = 0; c < Columns; c++)
        {
            for (var r = 0; r < Rows; r++)
            {
                _free[c, r] = true;
                var (x, y) = (X(c), Y(r));
                foreach (var w in wedges)
                {
                    _inLane[c, r] |= w.Touches(x, y, _halfW, HalfHeight);
                }
            }
        }

        // Each box closes the cells whose ship would overlap it: a cell's test is the same as asking every box of
        // every cell, but only the cells near a box are asked.
        foreach (var b in boxes)
        {
            var (c0, c1) = (Math.Max(0, (int)MathF.Floor((b.MinX - _halfW - X(0)) / Cell) - 1), Math.Min(Columns - 1, (int)MathF.Ceiling((b.MaxX + _halfW - X(0)) / Cell) + 1));
            var (r0, r1) = (Math.Max(0, (int)MathF.Floor((b.MinY - HalfHeight) / Cell) - 1), Math.Min(Rows - 1, (int)MathF.Ceiling((b.MaxY + HalfHeight) / Cell) + 1));
            for (var c = c0; c <= c1; c++)
            {
                for (var r = r0; r <= r1; r++)
                {
                    var (x, y) = (X(c), Y(r));
                    if (x + _halfW > b.MinX && x - _halfW < b.MaxX && y + HalfHeight > b.MinY && y - HalfHeight < b.MaxY)
                    {
                        _free[c, r] = false;
                    }
                }
            }
        }

        _maxLaneRun = wedges.Count == 0 ? 0 : (int)(wedges.Min(w => w.QuietSeconds) * MovingHazardLanes.ClimbSpeed / Cell);
    }

    public int Columns { get; }

    public int Rows { get; }

    public float HalfHeight { get; }

    public float X(int c) => -LevelClearance.ScreenHalfWidth + _halfW + (c * Cell);

    public float Y(int r) => r * Cell;

    public bool IsFree(Vector2 p) => Index(p) is { } i && _free[i.C, i.R];

    /// <summary>Whether a ship centred at <paramref name="p"/> could meet a bear's stone.</summary>
    public bool IsInStoneLane(Vector2 p) => Index(p) is { } i && _inLane[i.C, i.R];

    /// <summary>
    /// A shortest way from <paramref name="from"/> to the first free point that <paramref name="reached"/>
    /// accepts, each point with the free span of its row; null when there is none.
    /// </summary>
    public IReadOnlyList<LevelClearance.ClimbStep>? Path(Vector2 from, Func<Vector2, bool> reached)
    {
        if (Index(from) is not { } start || !_free[start.C, start.R])
        {
            return null;
        }

        var (sc, sr) = start;

        // The state is a cell and how many cells in a row the way has run inside stone lanes so far.
        var layers = _maxLaneRun + 1;
        var cameFrom = new (int C, int R, int K)?[Columns, Rows, layers];
        var seen = new bool[Columns, Rows, layers];
        var queue = new Queue<(int C, int R, int K)>();
        var startRun = _inLane[sc, sr] ? 1 : 0;
        if (startRun >= layers)
        {
            return null;
        }

        queue.Enqueue((sc, sr, startRun));
        seen[sc, sr, startRun] = true;
        while (queue.Count > 0)
        {
            var (c, r, k) = queue.Dequeue();
            if (reached(new Vector2(X(c), Y(r))))
            {
                return Trace((c, r, k));
            }

            // Right, left, up, down: the order decides which of equally short ways is found.
            Visit(c + 1, r);
            Visit(c - 1, r);
            Visit(c, r + 1);
            Visit(c, r - 1);

            void Visit(int nc, int nr)
            {
                if (nc < 0 || nc >= Columns || nr < 0 || nr >= Rows || !_free[nc, nr])
                {
                    return;
                }

                var nk = _inLane[nc, nr] ? k + 1 : 0;
                if (nk < layers && !seen[nc, nr, nk])
                {
                    seen[nc, nr, nk] = true;
                    cameFrom[nc, nr, nk] = (c, r, k);
                    queue.Enqueue((nc, nr, nk));
                }
            }
        }

        return null;

        List<LevelClearance.ClimbStep> Trace((int C, int R, int K) end)
        {
            var path = new List<LevelClearance.ClimbStep>();
            for ((int C, int R, int K)? at = end; at is { } p; at = cameFrom[p.C, p.R, p.K])
            {
                var (lo, hi) = (p.C, p.C);
                while (lo > 0 && _free[lo - 1, p.R])
                {
                    lo--;
                }

                while (hi < Columns - 1 && _free[hi + 1, p.R])
                {
                    hi++;
                }

                path.Add(new LevelClearance.ClimbStep(new Vector2(X(p.C), Y(p.R)), X(lo), X(hi)));
            }

            path.Reverse();
            return path;
        }
    }

    private (int C, int R)? Index(Vector2 p)
    {
        var c = (int)MathF.Round((p.X - X(0)) / Cell);
        var r = (int)MathF.Round(p.Y / Cell);
        return c >= 0 && c < Columns && r >= 0 && r < Rows ? (c, r) : null;
    }
}
