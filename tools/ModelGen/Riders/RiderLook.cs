namespace ModelGen.Riders;

/// <summary>What a mount is: each kind has its own proportions and features.</summary>
internal enum MountKind { Horse, Bull, Camel, Wolf }

internal enum Headgear { GreatHelm, Hood, StrawHat, Tiara, HornedHelm, Kabuto, Turban, WingedHelm }

internal enum Weapon { Sword, Spear, Mallet, Sceptre, Axe, Katana, Scimitar, Greatsword }

/// <summary>
/// One rider skin: the variant choices laid over the shared body. Colours are "#rrggbb".
/// Every skin differs from the others in mount, headgear and weapon as well as colour, so each
/// reads at a glance and in its shop picture.
/// </summary>
internal sealed record RiderLook(
    int Id,
    string Title,
    MountKind Mount,
    string Coat,
    string Mane,
    string Hoof,
    string Blanket,
    string BlanketTrim,
    string Tunic,
    string Armour,
    string Skin,
    Headgear Hat,
    string HatColour,
    string HatAccent,
    Weapon Weapon,
    string Blade,
    string? Cape = null,
    string? Stripes = null,
    bool Horn = false,
    string? ShieldColour = null);
