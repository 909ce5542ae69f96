using System.Numerics;

namespace Skyburst.Engine.UI;

/// <summary>Places children in equal cells, filling rows or columns first from a chosen corner.</summary>
internal sealed class GridLayout : LayoutGroup
{
    public Vector2 CellSize = new(100, 100);
    public Vector2 Spacing;
    public GridCorner StartCorner = GridCorner.UpperLeft;
    public GridAxis StartAxis = GridAxis.Horizontal;
    public GridConstraint Constraint = GridConstraint.Flexible;
    public int ConstraintCount = 2;

    protected override void Arrange(Vector2 size, List<RectTransform> children)
    {
        var n = children.Count;
        GetCellCounts(size, n, out var columns, out var rows);
        var step = CellSize + Spacing;
        ContentSize = new Vector2(
            Padding.Left + Padding.Right + columns * step.X - (columns > 0 ? Spacing.X : 0),
            Padding.Top + Padding.Bottom + rows * step.Y - (rows > 0 ? Spacing.Y : 0));
        var perLine = StartAxis == GridAxis.Horizontal ? columns : rows;
        for (var i = 0; i < n; i++)
        {
            int col, row;
            if (StartAxis == GridAxis.Horizontal) { col = i % perLine; row = i / perLine; }
            else { row = i % perLine; col = i / perLine; }
            if (StartCorner is GridCorner.UpperRight or GridCorner.LowerRight) col = columns - 1 - col;
            if (StartCorner is GridCorner.LowerLeft or GridCorner.LowerRight) row = rows - 1 - row;
            Place(children[i], new Vector2(Padding.Left + col * step.X, Padding.Top + row * step.Y), CellSize);
        }
    }

    /// <summary>Columns and rows used by <paramref name="count"/> children; a fixed count below 1 counts as 1.</summary>
    public void GetCellCounts(Vector2 size, int count, out int columns, out int rows)
    {
        var fixedCount = Math.Max(1, ConstraintCount);
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount:
                columns = fixedCount;
                rows = CeilDiv(count, columns);
                break;
            case GridConstraint.FixedRowCount:
                rows = fixedCount;
                columns = CeilDiv(count, rows);
                break;
            default:
                if (StartAxis == GridAxis.Horizontal)
                {
                    columns = Fit(size.X - Padding.Left - Padding.Right, CellSize.X, Spacing.X);
                    rows = CeilDiv(count, columns);
                }
                else
                {
                    rows = Fit(size.Y - Padding.Top - Padding.Bottom, CellSize.Y, Spacing.Y);
                    columns = CeilDiv(count, rows);
                }
                break;
        }
        // A short list fills fewer lines across than the constraint allows, so corners other than the first still line up.
        if (StartAxis == GridAxis.Horizontal) columns = Math.Max(1, Math.Min(columns, count));
        else rows = Math.Max(1, Math.Min(rows, count));
    }

    /// <summary>Cells that fit in a line: n cells need n × cell + (n − 1) × spacing.</summary>
    private static int Fit(float space, float cell, float spacing) =>
        cell + spacing <= 0 ? 1 : Math.Max(1, (int)MathF.Floor((space + spacing) / (cell + spacing) + 1e-4f));

    private static int CeilDiv(int a, int b) => a <= 0 ? 0 : (a + b - 1) / b;
}
