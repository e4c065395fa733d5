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
                var (x, y) = (X(c), Y(r));
                _free[c, r] = !boxes.Any(b => x + _halfW > b.MinX && x - _halfW < b.MaxX && y + HalfHeight > b.MinY && y - HalfHeight < b.MaxY);
                _inLane[c, r] = wedges.Any(w => w.Touches(x, y, _halfW, HalfHeight));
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

            foreach (var (nc, nr) in new[] { (c + 1, r), (c - 1, r), (c, r + 1), (c, r - 1) })
            {
                if (nc < 0 || nc >= Columns || nr < 0 || nr >= Rows || !_free[nc, nr])
                {
                    continue;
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
