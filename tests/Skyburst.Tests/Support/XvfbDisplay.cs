using Skyburst.Tests.Shared;

namespace Skyburst.Tests.Support;

/// <summary>A private X server for one test, with a 1280×1024 screen (see <see cref="XvfbServer"/>).</summary>
internal sealed class XvfbDisplay : IDisposable
{
    public const string XvfbPath = "/usr/bin/Xvfb";
    private readonly XvfbServer _server = new("1280x1024x24");

    public string Display => _server.Display;

    /// <summary>
    /// Points windows opened in this process at the server (for a test that opens its window in process rather than
    /// in a started program), until it is disposed.
    /// </summary>
    public void UseForThisProcess() => _server.UseForThisProcess();

    public void Dispose() => _server.Dispose();
}
