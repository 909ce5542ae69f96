namespace Skyburst.Backend.Rendering;

/// <summary>A 3D pass that draws differently by day; the scene renderer sets <see cref="Daylight"/> before each draw.</summary>
internal interface IDaylightPass
{
    /// <summary>0 at night, 1 in full daylight.</summary>
    float Daylight { set; }
}
