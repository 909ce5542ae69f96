namespace Skyburst.Game.Platform;

/// <summary>The desktop has no host: commands do nothing and queries answer empty values.</summary>
internal sealed class NoHostActivity : IHostActivity
{
    public static readonly NoHostActivity Shared = new();

    public void Call(string method) { }
    public void Call(string method, int argument) { }
    public void Call(string method, string argument) { }
    public bool CallBool(string method) => false;
    public int CallInt(string method) => 0;
    public string? CallString(string method) => null;
}
