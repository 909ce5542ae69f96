using System.Globalization;
using Skyburst.Paint;

// Paints every game picture into the folder given (default content/pictures); same input, same bytes.
string root = args.Length > 0 ? args[0] : "content/pictures";
for (int id = 1; id <= Icons.Count; id++)
    Icons.Draw(id).Save(Path.Combine(root, "icons", $"{id}.png"));
foreach ((string name, Canvas picture, int border) in Ui.NineSlices())
{
    picture.Save(Path.Combine(root, "ui", name + ".png"));
    string b = border.ToString(CultureInfo.InvariantCulture);
    File.WriteAllText(Path.Combine(root, "ui", name + ".json"), $"{{ \"border\": [{b},{b},{b},{b}] }}\n");
}
foreach ((string name, Canvas picture) in Ui.Pictures())
    picture.Save(Path.Combine(root, "ui", name + ".png"));
foreach ((string name, Canvas picture) in ShowUi.Pictures())
    picture.Save(Path.Combine(root, "ui", name + ".png"));
foreach ((string name, Canvas picture) in World.Pictures().Concat(Articles.Pictures()).Concat(Places.Pictures()))
    picture.Save(Path.Combine(root, "world", name + ".png"));
// The shell's pictures: loading skylines, level cards, menu glyphs, and the age badges the game loads from My/Textrues.
foreach ((string name, Canvas picture) in Shell.LoadingPictures())
    picture.Save(Path.Combine(root, "loading", name + ".png"));
foreach ((string name, Canvas picture) in Shell.LevelCards().Concat(Shell.Glyphs()))
    picture.Save(Path.Combine(root, "ui", name + ".png"));
foreach ((string name, Canvas picture) in Shell.Grounds())
    picture.Save(Path.Combine(root, "world", name + ".png"));
foreach ((string name, Canvas picture) in Shell.Badges())
    picture.Save(Path.Combine(root, "..", "My", "Textrues", name + ".png"));
Console.WriteLine($"Pictures written to {Path.GetFullPath(root)}");
