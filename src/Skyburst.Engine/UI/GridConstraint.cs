namespace Skyburst.Engine.UI;

/// <summary>How a grid counts its cells: as many as fit, or a fixed count of columns or rows.</summary>
public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }
