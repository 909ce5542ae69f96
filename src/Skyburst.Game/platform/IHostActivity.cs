namespace Skyburst.Game.Platform;

/// <summary>The host application's activity: instance methods called by name with no argument, an int or a text.</summary>
public interface IHostActivity
{
    void Call(string method);
    void Call(string method, int argument);
    void Call(string method, string argument);
    bool CallBool(string method);
    int CallInt(string method);
    string? CallString(string method);
}
