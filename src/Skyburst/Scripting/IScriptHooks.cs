namespace Skyburst.Scripting;

/// <summary>What a script asks of the program beyond input: screenshots and the game's selection hook.</summary>
internal interface IScriptHooks
{
    void Screenshot(string path);
    void Select(int index);
    /// <summary>Sets the screen size, as a recording notes when the window was resized.</summary>
    void Resize(int width, int height);
}
