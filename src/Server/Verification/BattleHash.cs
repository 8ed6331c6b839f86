using System.Security.Cryptography;
using System.Text;
using Engine.Replays;

namespace Server.Verification;

/// <summary>
/// What makes a battle this battle, hashed with SHA-256: a ranked battle is its ticket (the server
/// takes one battle per ticket, so no edit of its inputs or frames makes another); any other is the
/// game version, the seed, every frame's time and every input at its frame.
/// </summary>
public static class BattleHash
{
    public static string Of(Replay replay)
    {
        if (replay.Value(Game.Replays.BattleReplay.TicketValue) is { } ticket)
            return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes("ticket " + ticket)));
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
