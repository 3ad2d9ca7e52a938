/*
 * Places children in a uniform grid of CellSize cells, whatever sizes the children have. Preferred
 * and Arrange both take the column count from Columns and derive the rows from it, so the size the
 * group asks for matches the grid it lays out as long as its width stays the same.
 */
using System.Numerics;
using Hoistcraft.Engine.Scenes;

using Hoistcraft.Engine.Rendering;

namespace Hoistcraft.Engine.UI;

/// <summary>Children in equal cells, filled row by row from the top-left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize = new(100, 100);
    public Vector2 Spacing;
    public GridConstraint Constraint = GridConstraint.Flexible;
    public int ConstraintCount = 2;

    private int Columns(RectTransform self, int count)
    {
        if (count == 0) return 1;
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount: return Math.Max(1, ConstraintCount);
            // Seven children in 3 rows give 3 columns. Four give 2, and as cells fill row by row,
            // only 2 rows are then used.
            case GridConstraint.FixedRowCount: return Math.Max(1, (int)Math.Ceiling(count / (double)Math.Max(1, ConstraintCount)));
            default:
                float inner = self.Width - Padding.Horizontal;
                // One spacing is added because n cells have n - 1 gaps: an inner width of 320 with
                // cells of 100 and spacing 10 gives 330 / 110 = 3. The 0.001 absorbs rounding.
                return Math.Max(1, (int)MathF.Floor((inner + Spacing.X + 0.001f) / Math.Max(1f, CellSize.X + Spacing.X)));
        }
    }

    internal override float Preferred(RectTransform self, int axis)
    {
        int n = LayoutChildren(self).Count;
        int cols = Columns(self, n);
        int rows = Math.Max(1, (int)Math.Ceiling(n / (double)cols));
        if (axis == 0) { int c = Math.Min(cols, Math.Max(1, n)); return Padding.Horizontal + c * CellSize.X + (c - 1) * Spacing.X; }
        return Padding.Vertical + rows * CellSize.Y + (rows - 1) * Spacing.Y;
    }

    internal override void Arrange(RectTransform self)
    {
        var kids = LayoutChildren(self);
        int cols = Columns(self, kids.Count);
        int rows = Math.Max(1, (int)Math.Ceiling(kids.Count / (double)cols));
        int usedCols = Math.Min(cols, Math.Max(1, kids.Count));
        float gridW = usedCols * CellSize.X + (usedCols - 1) * Spacing.X;
        float gridH = rows * CellSize.Y + (rows - 1) * Spacing.Y;
        // The remainder by 3 picks the horizontal place and the quotient the vertical: value 5
        // gives 1 and 0.5, right and middle.
        float hAlign = (int)ChildAlignment % 3 * 0.5f, vAlign = (int)ChildAlignment / 3 * 0.5f;
        float x0 = Padding.Left + Math.Max(0, self.Width - Padding.Horizontal - gridW) * hAlign;
        float y0 = Padding.Top + Math.Max(0, self.Height - Padding.Vertical - gridH) * vAlign;
        for (int i = 0; i < kids.Count; i++)
        {
            int r = i / cols, c = i % cols;
            LayoutUtility.Place(kids[i], x0 + c * (CellSize.X + Spacing.X), y0 + r * (CellSize.Y + Spacing.Y), CellSize.X, CellSize.Y);
        }
    }
}
