namespace Skyburst.Engine.Scene;

/// <summary>
/// Data held by a component that must not be shared between an object and its copy (emitter settings, gradients,
/// event wiring). The copier calls <see cref="CopyFor"/> for every such field value.
/// </summary>
internal interface ICopyable
{
    object CopyFor(CopyContext context);
}
