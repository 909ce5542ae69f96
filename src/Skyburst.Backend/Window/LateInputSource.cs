using Skyburst.Engine.Input;

namespace Skyburst.Backend.Window;

/// <summary>Polls a source that exists only later: the window's devices, handed out before the window is open.</summary>
internal sealed class LateInputSource(Func<IInputSource> source) : IInputSource
{
    public void Poll(RawInput raw) => source().Poll(raw);
}
