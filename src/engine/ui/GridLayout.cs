using System.Numerics;

namespace Ironstrike.Engine.UI;

/// <summary>
/// Places the active children of its object in a grid, row by row from the top-left, centred in the
/// object's rect (or from its top edge with <see cref="fromTop"/>, as in a scrolling list). A child's
/// own anchors are ignored while it is in a grid. Inactive children leave no gap.
/// </summary>
public sealed class GridLayout : Component
{
    public GridLayout() => uiPart = UiPart.Grid;

    /// <summary>Cells per row; at least 1.</summary>
    public int columns = 4;

    public Vector2 cellSize = new(160f, 80f);

    public Vector2 spacing = new(16f, 16f);

    /// <summary>Rows start at the top edge (below <see cref="padding"/>) instead of being centred vertically.</summary>
    public bool fromTop;

    /// <summary>Room above the first row and below the last when rows start at the top.</summary>
    public float padding;

    /// <summary>Height of the rows that <paramref name="count"/> cells fill.</summary>
    public float Height(int count)
    {
        int cols = Math.Max(1, columns);
        int rows = count <= 0 ? 0 : (count + cols - 1) / cols;
        float h = rows * cellSize.Y + Math.Max(0, rows - 1) * spacing.Y;
        return fromTop ? h + 2f * Math.Max(0f, padding) : h;
    }

    /// <summary>Active children, the cells in use.</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            var ch = transform.Children;
            for (int i = 0; i < ch.Count; i++)
                if (ch[i].gameObject.activeSelf && !ch[i].IsDestroyed)
                    n++;
            return n;
        }
    }

    /// <summary>The rect of cell <paramref name="index"/> inside the grid's rect.</summary>
    public Rect CellRect(Rect area, int index, int count)
    {
        int cols = Math.Max(1, columns);
        int usedCols = Math.Min(cols, Math.Max(count, 1));
        float totalW = usedCols * cellSize.X + (usedCols - 1) * spacing.X;
        float x0 = area.x + (area.width - totalW) * 0.5f;
        float y0 = fromTop ? area.y + Math.Max(0f, padding) : area.y + (area.height - Height(count)) * 0.5f;
        int col = index % cols, row = index / cols;
        return new Rect(x0 + col * (cellSize.X + spacing.X), y0 + row * (cellSize.Y + spacing.Y), cellSize.X, cellSize.Y);
    }

    /// <summary>Where a child sits: its index among the active children, and how many there are.</summary>
    internal void Slot(Transform child, out int index, out int count)
    {
        index = -1;
        count = 0;
        var ch = transform.Children;
        for (int i = 0; i < ch.Count; i++)
        {
            var c = ch[i];
            if (!c.gameObject.activeSelf || c.IsDestroyed)
                continue;
            if (ReferenceEquals(c, child))
                index = count;
            count++;
        }
    }
}
