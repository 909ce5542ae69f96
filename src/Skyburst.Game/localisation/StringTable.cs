namespace Skyburst.Game.Localisation;

/// <summary>
/// The format of the string table "My/lang": lines split at line feeds alone, each "key=Chinese=English" (fields
/// after the third ignored), no empty line, none after the last, no key twice; "@@" in a text is a line break.
/// </summary>
internal static class StringTable
{
    /// <summary>A fault of the table: the line (counted from 1) and what is wrong with it.</summary>
    public readonly record struct Fault(int Line, string Reason);

    /// <summary>Reads every line into the two maps, in order; stops at the first malformed line and returns it.</summary>
    public static Fault? Read(string text, Dictionary<string, string> chinese, Dictionary<string, string> english)
    {
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var fields = lines[i].Split('=');
            if (fields.Length < 3)
                return new Fault(i + 1, lines[i].Length == 0
                    ? i == lines.Length - 1 ? "the table ends with a line break" : "empty line"
                    : "fewer than three fields separated by \"=\"");
            if (chinese.ContainsKey(fields[0])) return new Fault(i + 1, $"the key \"{fields[0]}\" occurs again");
            chinese.Add(fields[0], fields[1]);
            english.Add(fields[0], fields[2]);
        }
        return null;
    }
}
