namespace Skyburst.Engine.Resources;

/// <summary>
/// Every cap on what the program reads or builds from files it is given, in one place with its reason. Each is far
/// above anything the shipped content or a real user's files need, and low enough that a damaged or hostile file ends
/// in one clear message instead of a frozen machine or a crash.
/// </summary>
public static class Limits
{
    /// <summary>A preference file holds a few dozen keys, a few hundred bytes.</summary>
    public const long PreferenceFileBytes = 1 << 20;

    /// <summary>A settings file is well under a kilobyte.</summary>
    public const long SettingsFileBytes = 1 << 20;

    /// <summary>An input script or recording: an hour of recorded play is about 7 MB.</summary>
    public const long ScriptFileBytes = 64L << 20;

    /// <summary>A font: a full Chinese font is about 20 MB; the shipped subset is 1.5 MB.</summary>
    public const long FontFileBytes = 64L << 20;

    /// <summary>A content file (scene, template, mesh, animation, string table): the largest shipped one is under 300 KB.</summary>
    public const long ContentFileBytes = 16L << 20;

    /// <summary>A sound clip: 3 minutes of 16-bit stereo at 44.1 kHz; the shipped clips are a few seconds.</summary>
    public const long SoundFileBytes = 32L << 20;

    /// <summary>A picture's side in pixels: 8192 pixels square is 256 MB of colour once unpacked.</summary>
    public const int PictureSide = 8192;

    /// <summary>
    /// How deep templates may sit inside templates (and meshes inside meshes): the shipped content nests a few
    /// levels; each level copies everything below it, so a long chain costs time and memory as its square.
    /// </summary>
    public const int NestingDepth = 32;

    /// <summary>
    /// Objects one scene or template file may build, its template copies included: the shipped Main scene builds
    /// about 400; copies of copies grow as a power of their width.
    /// </summary>
    public const int ObjectsPerFile = 20_000;

    /// <summary>Segments, rings or divisions of one procedural mesh: the shipped meshes use at most 40.</summary>
    public const int MeshDivisions = 512;

    /// <summary>Pieces scattered by one scenery mesh (trees, houses): the shipped wood has 1500 firs.</summary>
    public const int MeshPieces = 20_000;

    /// <summary>Vertices of one mesh file, its parts together: a 512×512 sphere has 263,000.</summary>
    public const int MeshVertices = 1 << 20;
}
