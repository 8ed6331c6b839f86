using Raylib_cs;

namespace Desktop.Window;

/// <summary>
/// The game's icon on its window, for the task bar and the window switcher: every size the build
/// carries in "icons" beside the program, so the desktop picks the one drawn for its size rather
/// than shrinking a large one.
/// </summary>
public static class WindowIcon
{
    public const string FolderName = "icons";

    /// <summary>The sizes handed to the window; the 512 px one is for the packages only.</summary>
    public static readonly int[] Sizes = [16, 32, 48, 64, 128, 256];

    public static string PathOf(int size) => Path.Combine(AppContext.BaseDirectory, FolderName, $"rider-rumble-{size}.png");

    /// <summary>The icons found, read into memory; none for a build without them. Needs no window, so another thread can read them while it opens.</summary>
    public static Image[] Load() =>
        Sizes.Select(PathOf).Where(File.Exists).Select(p => Raylib.LoadImage(p)).Where(i => i.Width > 0).ToArray();

    /// <summary>Sets the icons on the window and frees them; without any, the window keeps the system's default icon.</summary>
    public static unsafe void Set(Image[] images)
    {
        if (images.Length == 0) return;
        try
        {
            fixed (Image* first = images) Raylib.SetWindowIcons(first, images.Length);
        }
        finally { Free(images); } // the window keeps its own copy
    }

    public static void Free(Image[] images)
    {
        foreach (var image in images) Raylib.UnloadImage(image);
    }
}
