using IconGen;

// Usage: dotnet run --project tools/IconGen -- <content folder> [contact sheet .png]
// Writes content/UI/Icons/<name>.png (256 px) and content/UI/coin.png, and optionally a sheet of
// every icon at 256, 64 and 32 px on light and dark grounds for judging them at a glance.
//    or: dotnet run --project tools/IconGen -- app <icons folder>
// Writes the game's own icon as rider-rumble-<size>.png, rider-rumble.ico and rider-rumble.icns.
if (args is ["app", var appDir]) return WriteAppIcon(appDir);
if (args.Length is < 1 or > 2)
{
    Console.Error.WriteLine("usage: IconGen <content folder> [contact sheet .png] | IconGen app <icons folder>");
    return 2;
}

var dir = Path.Combine(args[0], "UI", "Icons");
Directory.CreateDirectory(dir);
var icons = Icons.All().Select(i => (i.Name, Image: i.Draw())).ToList();
foreach (var (name, image) in icons)
{
    if (image.BorderAlpha() > 0.01f) throw new InvalidOperationException($"icon {name} touches the edge of its square");
    var matte = name == "coin" ? Palette.Outline : Palette.White;
    Png.Write(Path.Combine(dir, name + ".png"), image.Width, image.Height, image.ToRgba8(matte));
    Console.WriteLine($"UI/Icons/{name}");
}
var coin = icons.Single(i => i.Name == "coin").Image;
Png.Write(Path.Combine(args[0], "UI", "coin.png"), coin.Width, coin.Height, coin.ToRgba8(Palette.Outline));

if (args.Length == 2)
{
    // Two rows per ground: the icons at full size, then at 64 and 32 px as a screen shows them.
    var grounds = new[] { Rgba.Hex("#ff7f2a"), Rgba.Hex("#3b2314") };
    var sheet = new Canvas(icons.Count * 128, grounds.Length * 256);
    for (int g = 0; g < grounds.Length; g++)
    {
        var ground = new Canvas(icons.Count * 128, 256);
        ground.Clear(grounds[g]);
        sheet.Draw(ground, 0, g * 256);
        for (int i = 0; i < icons.Count; i++)
        {
            sheet.Draw(icons[i].Image.Downscale(2), i * 128, g * 256);
            sheet.Draw(icons[i].Image.Downscale(4), i * 128, g * 256 + 128);
            sheet.Draw(icons[i].Image.Downscale(8), i * 128 + 64, g * 256 + 128);
        }
    }
    Png.Write(args[1], sheet.Width, sheet.Height, sheet.ToRgba8(Palette.White));
}
return 0;

static int WriteAppIcon(string dir)
{
    Directory.CreateDirectory(dir);
    var pngs = new Dictionary<int, byte[]>();
    foreach (var size in AppIcon.Sizes)
    {
        var image = AppIcon.Draw(size);
        if (image.BorderAlpha() > 0.01f) throw new InvalidOperationException($"the {size} px icon touches the edge of its square");
        pngs[size] = Png.Encode(size, size, image.ToRgba8(Palette.Outline));
        File.WriteAllBytes(Path.Combine(dir, $"rider-rumble-{size}.png"), pngs[size]);
        Console.WriteLine($"rider-rumble-{size}.png");
    }
    IconFiles.WriteIco(Path.Combine(dir, "rider-rumble.ico"), pngs.Where(p => p.Key <= 256).Select(p => (p.Key, p.Value)).ToList());
    // the 1024 px one (the 512 at twice the density) is for the .icns alone: the window and the
    // Linux menus take none that large
    var largest = AppIcon.Draw(1024);
    if (largest.BorderAlpha() > 0.01f) throw new InvalidOperationException("the 1024 px icon touches the edge of its square");
    IconFiles.WriteIcns(Path.Combine(dir, "rider-rumble.icns"), new Dictionary<int, byte[]>(pngs) { [1024] = Png.Encode(1024, 1024, largest.ToRgba8(Palette.Outline)) });
    Console.WriteLine("rider-rumble.ico\nrider-rumble.icns");
    return 0;
}
