using System.Globalization;
using Engine;
using Engine.Platform;
using Game.Data;
using Image = Engine.UI.Image;

namespace Game.UI;

/// <summary>Small display helpers the screens share: durations and coin amounts as text, sprites and render layers.</summary>
public static class UITools
{
    /// <summary>
    /// A duration in whole seconds as display text: "1d 01:01:01" above a day, "01:00:01" above an
    /// hour, "01:01" from 61 seconds, else the seconds with an "s" ("60s", "0s", "-5s").
    /// </summary>
    public static string ChangeSecToTime(int sec)
    {
        if (sec > 86400)
            return $"{sec / 86400}d {sec / 3600 % 24:00}:{sec / 60 % 60:00}:{sec % 60:00}";
        if (sec > 3600)
            return $"{sec / 3600:00}:{sec / 60 % 60:00}:{sec % 60:00}";
        if (sec >= 61)
            return $"{sec / 60:00}:{sec % 60:00}";
        return sec.ToString(CultureInfo.InvariantCulture) + "s";
    }

    /// <summary>The player's coins as short text: "2.50M" above a million, "1.50K" above a thousand, else the number.</summary>
    public static string SetCoinNum() => CoinText(GameLocalData.s_PlayerData?.Coin ?? 0);

    /// <summary>A coin amount as <see cref="SetCoinNum"/> writes it, in the current number format.</summary>
    public static string CoinText(int c)
    {
        if (c > 1000000) return ((float)c / 1000000f).ToString("0.00", CultureInfo.CurrentCulture) + "M";
        if (c > 1000) return ((float)c / 1000f).ToString("0.00", CultureInfo.CurrentCulture) + "K";
        return c.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Gives the image the sprite "UI/" + <paramref name="name"/>; a name without a sprite leaves it with none, said once for the name.</summary>
    public static void SetImage(Image image, string name)
    {
        var resources = PlatformServices.Current?.Resources;
        image.Sprite = resources?.LoadNamedSprite("UI/" + name);
    }

    /// <summary>Puts <paramref name="node"/> and every node below it on <paramref name="layer"/>, parents before children.</summary>
    public static void SetLayerWithChild(Node node, Layer layer)
    {
        var queue = new Queue<Node>();
        queue.Enqueue(node);
        while (queue.Count > 0)
        {
            var n = queue.Dequeue();
            n.Layer = (int)layer;
            foreach (var child in n.Children) queue.Enqueue(child);
        }
    }
}
