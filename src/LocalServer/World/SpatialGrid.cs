using System.Numerics;

namespace LocalServer.World;

/// <summary>
/// Items by square cells of the ground plane (x, z), so that "what is near this point" looks at a few cells instead
/// of every item. Heights are not bucketed: a city is flat next to its width, and callers check the exact distance.
/// Not thread-safe: used under the room's lock.
/// </summary>
internal sealed class SpatialGrid<T>
    where T : class
{
    private readonly float cellSize;
    private readonly Dictionary<(int X, int Z), List<T>> cells = new();
    private readonly Dictionary<T, (int X, int Z)> placed = new(ReferenceEqualityComparer.Instance);

    public SpatialGrid(float cellSize)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(cellSize);
        this.cellSize = cellSize;
    }

    public int Count => placed.Count;

    /// <summary>Puts <paramref name="item"/> at <paramref name="position"/>, moving it when it was elsewhere.</summary>
    public void Set(T item, Vector3 position)
    {
        var cell = CellOf(position);
        if (placed.TryGetValue(item, out var was))
        {
            if (was == cell)
            {
                return;
            }

            Take(item, was);
        }

        placed[item] = cell;
        if (!cells.TryGetValue(cell, out var list))
        {
            list = new List<T>();
            cells[cell] = list;
        }

        list.Add(item);
    }

    public void Remove(T item)
    {
        if (placed.Remove(item, out var was))
        {
            Take(item, was);
        }
    }

    /// <summary>
    /// Adds to <paramref name="into"/> every item in a cell that the circle of <paramref name="radius"/> around
    /// <paramref name="center"/> touches: a superset of those within the radius.
    /// </summary>
    public void Query(Vector3 center, float radius, List<T> into)
    {
        var min = CellOf(center - new Vector3(radius, 0, radius));
        var max = CellOf(center + new Vector3(radius, 0, radius));
        var span = ((long)max.X - min.X + 1) * ((long)max.Z - min.Z + 1);
        if (span > cells.Count)
        {
            // A radius wider than the crowd: walking the filled cells is cheaper than the empty squares, but only
            // those inside the circle's square of cells count, or a far cell's items would come along.
            foreach (var (cell, list) in cells)
            {
                if (cell.X >= min.X && cell.X <= max.X && cell.Z >= min.Z && cell.Z <= max.Z)
                {
                    into.AddRange(list);
                }
            }

            return;
        }

        for (var x = min.X; x <= max.X; x++)
        {
            for (var z = min.Z; z <= max.Z; z++)
            {
                if (cells.TryGetValue((x, z), out var list))
                {
                    into.AddRange(list);
                }
            }
        }
    }

    private (int X, int Z) CellOf(Vector3 p) => (Cell(p.X), Cell(p.Z));

    private int Cell(float v)
    {
        var c = MathF.Floor(v / cellSize);
        return c >= int.MaxValue ? int.MaxValue - 1 : c <= int.MinValue ? int.MinValue + 1 : (int)c;
    }

    private void Take(T item, (int X, int Z) cell)
    {
        var list = cells[cell];
        var i = list.IndexOf(item);
        list[i] = list[^1];
        list.RemoveAt(list.Count - 1);
        if (list.Count == 0)
        {
            cells.Remove(cell);
        }
    }
}
