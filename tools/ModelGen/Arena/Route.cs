/*
 * Builds four obstacle models from coloured primitives and yields each with its path. The builders
 * work in unscaled units around their own origin, and the shared scale goes on the finished root,
 * so proportions are edited without it.
 */
using ModelGen.Build;
using static ModelGen.Build.Shapes;

namespace ModelGen.Arena;

/// <summary>Obstacles a route can scatter over the field, in world units, standing on y = 0.</summary>
internal static class Route
{
    /// <summary>Modelled at fence scale; shown large enough to stand up beside a rider at world scale.</summary>
    private const float Scale = 1.8f;

    /// <summary>
    /// Runs lazily: a part is built only when the caller reaches it, and a second enumeration
    /// builds new ones.
    /// </summary>
    public static IEnumerable<(string Path, Part Part)> All()
    {
        yield return ("Route/Rock", Rock().Size(Scale));
        yield return ("Route/Barrel", Barrel().Size(Scale));
        yield return ("Route/Haybale", Haybale().Size(Scale));
        yield return ("Route/Fence", FenceSection().Size(Scale));
    }

    private static Part Rock() => new Part("rock").With(
        Ball("big", "#9b9a97", V(0, 1.4f, 0), V(5, 3.4f, 4.2f), V(0, 20, 8)),
        Ball("side", "#8a8986", V(2.2f, 0.9f, 1.2f), V(2.8f, 2.2f, 2.6f), V(10, 50, 0)),
        Ball("pebble", "#b2b0ab", V(-2.4f, 0.5f, -1), V(1.6f, 1.1f, 1.4f)),
        Ball("moss", "#7fae5a", V(-0.4f, 2.9f, 0.3f), V(2.2f, 0.6f, 1.8f)));

    /// <summary>
    /// The staves span y 0 to 3.4; the lid's top at 3.45 clears them, so the two faces don't
    /// coincide and flicker.
    /// </summary>
    private static Part Barrel() => new Part("barrel").With(
        Can("staves", "#a0673a", V(0, 1.7f, 0), V(2.6f, 3.4f, 2.6f)),
        Can("belly", "#a86f40", V(0, 1.7f, 0), V(2.85f, 1.6f, 2.85f)),
        Can("hoopLow", "#4a4e55", V(0, 0.6f, 0), V(2.75f, 0.25f, 2.75f)),
        Can("hoopHigh", "#4a4e55", V(0, 2.8f, 0), V(2.75f, 0.25f, 2.75f)),
        Can("lid", "#8b5a2b", V(0, 3.42f, 0), V(2.3f, 0.06f, 2.3f)));

    /// <summary>
    /// The 90 degree turn about z lays each cylinder along x, so a radius of 1.5 at height 1.5
    /// touches the ground.
    /// </summary>
    private static Part Haybale() => new Part("haybale").With(
        Can("straw", "#e8c35a", V(0, 1.5f, 0), V(3, 4, 3), V(0, 0, 90)),
        Can("end", "#d9ae45", V(0, 1.5f, 0), V(2.7f, 4.1f, 2.7f), V(0, 0, 90)),
        Can("twineA", "#9a6a32", V(-0.9f, 1.5f, 0), V(3.08f, 0.16f, 3.08f), V(0, 0, 90)),
        Can("twineB", "#9a6a32", V(0.9f, 1.5f, 0), V(3.08f, 0.16f, 3.08f), V(0, 0, 90)));

    /// <summary>
    /// Rails reach x = 4.3, ending inside posts whose outer faces are at 4.4.
    /// </summary>
    private static Part FenceSection() => new Part("fence").With(
        Cube("postA", "#8b5a2b", V(-4, 1.8f, 0), V(0.8f, 3.6f, 0.8f)),
        Cube("postB", "#8b5a2b", V(4, 1.8f, 0), V(0.8f, 3.6f, 0.8f)),
        Cube("railA", "#c48a4e", V(0, 1.2f, 0), V(8.6f, 0.6f, 0.35f)),
        Cube("railB", "#c48a4e", V(0, 2.8f, 0), V(8.6f, 0.6f, 0.35f)),
        Cube("brace", "#b07a45", V(0, 2, 0.1f), V(0.4f, 4, 0.3f), V(0, 0, 62)));
}
