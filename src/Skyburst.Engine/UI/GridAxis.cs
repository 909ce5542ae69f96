namespace Skyburst.Engine.UI;

/// <summary>Which way a grid fills first: along a row (Horizontal) or down a column (Vertical).</summary>
public enum GridAxis { Horizontal, Vertical }
