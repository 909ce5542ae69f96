using Skyburst.Tests.Shared;

namespace Skyburst.Backend.Tests.UI;

/// <summary>A private X server with an 800×600 screen; DISPLAY points at it while it lives (see <see cref="XvfbServer"/>).</summary>
internal sealed class VirtualDisplay : IDisposable
{
    private readonly XvfbServer _server;

    private VirtualDisplay(XvfbServer server) => _server = server;

    public static string? XvfbPath => XvfbServer.ServerPath;

    public static VirtualDisplay Start()
    {
        var server = new XvfbServer("800x600x24");
        server.UseForThisProcess();
        return new VirtualDisplay(server);
    }

    public void Dispose() => _server.Dispose();
}
