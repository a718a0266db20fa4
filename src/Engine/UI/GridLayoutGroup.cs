/*
 * Arranges the counted children in equal cells. Apply counts them, derives columns and rows, lets
 * FitSize resize the rectangle when fitContent is set, then reads the rectangle again and places
 * each child. Gaps come from cellSpacing; the inherited spacing is not read here.
 */
namespace Brawlor.Engine;

/// <summary>Children in cells of one size, row by row from the top-left.</summary>
public class GridLayoutGroup : LayoutGroup
{
    /// <summary>Size of each cell in canvas units (default 200 × 200).</summary>
    public Vector2 cellSize = new(200, 200);
    /// <summary>Gap between cells in canvas units (default 10 × 10).</summary>
    public Vector2 cellSpacing = new(10, 10);
    public GridConstraint constraint = GridConstraint.Flexible;
    public int constraintCount = 2;

    internal override void Apply()
    {
        var kids = transform.children;
        int n = 0;
        for (int i = 0; i < kids.Count; i++) if (Counts(kids[i])) n++;
        var r = rectTransform.rect;
        // Fixed rows round up: 7 children in 3 rows give (7 + 3 - 1) / 3 = 3 columns. Flexible
        // adds one gap because the last column has none: width 620 with 200-wide cells and gaps of
        // 10 gives 630 / 210 = 3.
        int cols = constraint switch
        {
            GridConstraint.FixedColumnCount => Math.Max(1, constraintCount),
            GridConstraint.FixedRowCount => Math.Max(1, (n + Math.Max(1, constraintCount) - 1) / Math.Max(1, constraintCount)),
            _ => Math.Max(1, (int)((r.width - padding.left - padding.right + cellSpacing.X) / (cellSize.X + cellSpacing.X))),
        };
        int rows = n == 0 ? 0 : (n + cols - 1) / cols;
        int usedCols = Math.Min(cols, Math.Max(1, n));
        float w = padding.left + padding.right + usedCols * cellSize.X + (usedCols - 1) * cellSpacing.X;
        float h = padding.top + padding.bottom + rows * cellSize.Y + Math.Max(0, rows - 1) * cellSpacing.Y;
        FitSize(w, h, constraint != GridConstraint.Flexible, true);
        // Read again, since FitSize may have just changed the size that alignment depends on.
        r = rectTransform.rect;
        float x0 = padding.left + MathF.Max(0, r.width - w) * ((int)childAlignment % 3 * 0.5f);
        float y0 = padding.top + MathF.Max(0, r.height - h) * ((int)childAlignment / 3 * 0.5f);
        int k = 0;
        for (int i = 0; i < kids.Count; i++)
        {
            if (!Counts(kids[i])) continue;
            int col = k % cols, row = k / cols;
            Place((RectTransform)kids[i], x0 + col * (cellSize.X + cellSpacing.X), y0 + row * (cellSize.Y + cellSpacing.Y), cellSize);
            k++;
        }
    }
}
