namespace Skyburst.Paint;

/// <summary>How a fill meets what is already painted.</summary>
internal enum Blend
{
    /// <summary>Ordinary layering: the fill covers by its alpha.</summary>
    Over,
    /// <summary>Light adds to light (glows, sparks); colour may saturate to white.</summary>
    Add,
    /// <summary>Removes coverage: punches transparent holes by the fill's alpha.</summary>
    Erase,
}
