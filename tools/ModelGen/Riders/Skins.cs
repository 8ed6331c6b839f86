namespace ModelGen.Riders;

/// <summary>The eight rider skins of the shop, by skin id.</summary>
internal static class Skins
{
    public static readonly RiderLook[] All =
    [
        // The starting skin: a blue knight on a chestnut horse, sword and shield.
        new(10001, "Knight", MountKind.Horse, Coat: "#a8602e", Mane: "#4a2a17", Hoof: "#3a2a22",
            Blanket: "#2f6fdc", BlanketTrim: "#ffd23f", Tunic: "#2f6fdc", Armour: "#cfd8e0", Skin: "#f2c29b",
            Hat: Headgear.GreatHelm, HatColour: "#cfd8e0", HatAccent: "#e8423a",
            Weapon: Weapon.Sword, Blade: "#eef3f7", ShieldColour: "#2f6fdc"),
        // A green ranger on a grey horse with a spear and a short cape.
        new(10002, "Ranger", MountKind.Horse, Coat: "#d9d6cf", Mane: "#8a8a8a", Hoof: "#4b4640",
            Blanket: "#3d9e4a", BlanketTrim: "#8a5a2b", Tunic: "#3d9e4a", Armour: "#8a5a2b", Skin: "#e9b48a",
            Hat: Headgear.Hood, HatColour: "#2f7d3a", HatAccent: "#2f7d3a",
            Weapon: Weapon.Spear, Blade: "#dfe6ea", Cape: "#2a6b33"),
        // A zebra with an orange rider in a straw hat and a big mallet.
        new(10003, "Zebra", MountKind.Horse, Coat: "#f7f5ef", Mane: "#1e1e22", Hoof: "#26262a",
            Blanket: "#ff8a1e", BlanketTrim: "#1e1e22", Tunic: "#ff8a1e", Armour: "#ffd23f", Skin: "#d99a6c",
            Hat: Headgear.StrawHat, HatColour: "#f0cf6e", HatAccent: "#e8423a",
            Weapon: Weapon.Mallet, Blade: "#b87a45", Stripes: "#1e1e22"),
        // A pink princess on a unicorn with a star sceptre and a lilac cape.
        new(10004, "Unicorn", MountKind.Horse, Coat: "#fff4fb", Mane: "#ff5fae", Hoof: "#c9a2ff",
            Blanket: "#b18cff", BlanketTrim: "#ffd23f", Tunic: "#ff86c6", Armour: "#ffd23f", Skin: "#f6cfae",
            Hat: Headgear.Tiara, HatColour: "#ffd23f", HatAccent: "#ff5fae",
            Weapon: Weapon.Sceptre, Blade: "#ff5fae", Cape: "#b18cff", Horn: true),
        // A viking on a bull: horned helmet, red beard, axe and round shield.
        new(10005, "Viking", MountKind.Bull, Coat: "#5a3a2a", Mane: "#2b1b12", Hoof: "#1f1a17",
            Blanket: "#c8362b", BlanketTrim: "#f2e6c8", Tunic: "#c8362b", Armour: "#8c7a66", Skin: "#f0bf96",
            Hat: Headgear.HornedHelm, HatColour: "#9aa3ab", HatAccent: "#ff8a2a",
            Weapon: Weapon.Axe, Blade: "#dfe6ea", ShieldColour: "#c8362b"),
        // A samurai in red armour on a black horse with a katana.
        new(10007, "Samurai", MountKind.Horse, Coat: "#2a2a31", Mane: "#0f0f12", Hoof: "#0f0f12",
            Blanket: "#d42a2a", BlanketTrim: "#ffcc33", Tunic: "#d42a2a", Armour: "#1f1f25", Skin: "#f1c7a0",
            Hat: Headgear.Kabuto, HatColour: "#1f1f25", HatAccent: "#ffcc33",
            Weapon: Weapon.Katana, Blade: "#f4f7fa", Cape: "#8f1c1c"),
        // A desert rider in a turban on a camel, with a curved blade.
        new(10008, "Nomad", MountKind.Camel, Coat: "#d9a35e", Mane: "#b07c3e", Hoof: "#6b4a2a",
            Blanket: "#7b3fb8", BlanketTrim: "#ffd23f", Tunic: "#7b3fb8", Armour: "#ffd23f", Skin: "#c98b5e",
            Hat: Headgear.Turban, HatColour: "#fbf6ea", HatAccent: "#e8423a",
            Weapon: Weapon.Scimitar, Blade: "#eef3f7"),
        // A frost knight on a wolf: winged helmet, ice greatsword, navy cape.
        new(10009, "Frost", MountKind.Wolf, Coat: "#b9c8d9", Mane: "#eef4fb", Hoof: "#5d6b7c",
            Blanket: "#24477a", BlanketTrim: "#7fd6ff", Tunic: "#5fb9f2", Armour: "#e8f1f8", Skin: "#f2d2bd",
            Hat: Headgear.WingedHelm, HatColour: "#e8f1f8", HatAccent: "#ffffff",
            Weapon: Weapon.Greatsword, Blade: "#8fe3ff", Cape: "#24477a"),
    ];
}
