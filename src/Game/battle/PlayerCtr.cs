using Engine;

namespace Game.Battle;

/// <summary>The player's rider: its shield and movement run only during play.</summary>
public class PlayerCtr : Entity
{
    protected override void FixedUpdate()
    {
        if (GameContext.Of(World).BattleMgr is not { isgaming: true }) return;
        base.FixedUpdate();
        if (ismove) Node.Position += Node.Forward * (GameTime.FixedDeltaTime * m_CurSpeed);
    }
}
