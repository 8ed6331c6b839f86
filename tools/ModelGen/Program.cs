/*
 * Builds the part trees in memory, then writes each as JSON below the prefab folder and prints its
 * node count. The whole list is built before the first write, so an exception in a builder leaves
 * existing files as they were.
 */
using ModelGen;
using ModelGen.Arena;
using ModelGen.Build;
using ModelGen.Effects;
using ModelGen.Opponents;
using ModelGen.Riders;

// Usage: dotnet run --project tools/ModelGen -- <content folder>   (e.g. content)
// Writes every 3D template of the game under <content>/prefab.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: ModelGen <content folder>");
    return 2;
}

var prefab = Path.Combine(args[0], "prefab");
var outputs = new List<(string Path, Part Part)>
{
    ("Stage", Stage.Build()),
    ("10006", Soldier.Build()),
    ("Effects/box", Crate.Build()),
    ("Effects/texiao01", Effects.Relive()),
    ("Effects/shield", Effects.Shield()),
    ("Effects/crown", Effects.Crown()),
    ("KF_Combat_Scenario", Arena.Build()),
};
outputs.AddRange(Skins.All.Select(s => (s.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), RiderBody.Build(s))));
outputs.AddRange(Route.All());

foreach (var (path, part) in outputs)
{
    // A slash in the path makes a subfolder: "Effects/box" becomes prefab/Effects/box.prefab.json,
    // so the folder is created for each file.
    var file = Path.Combine(prefab, path + ".prefab.json");
    Directory.CreateDirectory(Path.GetDirectoryName(file)!);
    File.WriteAllText(file, Json.Write(part.ToJson()));
    Console.WriteLine($"{path,-22} {Count(part),4} nodes");
}
return 0;

static int Count(Part p) => 1 + p.Children.Sum(Count);
