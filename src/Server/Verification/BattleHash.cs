using System.Security.Cryptography;
using System.Text;
using Engine.Replays;

namespace Server.Verification;

/// <summary>
/// What makes a battle this battle: the game version, the seed, every frame's time and every input
/// at its frame, hashed with SHA-256. A replay re-packed, or with its name or profile edited, hashes
/// the same, so one battle is recorded once and for one player only.
/// </summary>
public static class BattleHash
{
    public static string Of(Replay replay)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        using var bytes = new MemoryStream();
        using (var w = new BinaryWriter(bytes, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(replay.GameVersion);
            w.Write(replay.Seed);
            w.Write(replay.FrameTicks.Count);
            foreach (var t in replay.FrameTicks) w.Write(t);
            w.Write(replay.Events.Count);
            foreach (var e in replay.Events)
            {
                w.Write(e.Frame);
                w.Write((byte)e.Input.Kind);
                w.Write(e.Input.Position.X);
                w.Write(e.Input.Position.Y);
                w.Write(e.Input.Delta.X);
                w.Write(e.Input.Delta.Y);
                w.Write((int)e.Input.Button);
                w.Write(e.Input.Text ?? "");
            }
        }
        hash.AppendData(bytes.GetBuffer(), 0, (int)bytes.Length);
        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }
}
