using Raylib_cs;

namespace Skyburst.Backend.Rendering;

/// <summary>
/// Premultiplied light stretched over the whole screen (the texture's top row at the screen's top), to be laid over
/// the scene as a premultiplied composite would: only the rows from <see cref="From"/> to <see cref="To"/> (fractions of
/// the height, top down) hold light; the rest of the texture is not read.
/// </summary>
public readonly record struct DeferredLight(Texture2D Texture, float From, float To);
