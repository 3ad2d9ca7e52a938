/*
 * Links the HUD to gameplay through the partial methods UIManager calls. Start subscribes and
 * destruction unsubscribes; a win and a loss both run RepositionCounterUI. The static skipIntro
 * carries a restart: the reset press sets it, and EnableVacuumButton reads it to pick the 2 s
 * delay.
 */
using System.Numerics;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Gameplay;

namespace Hoistcraft.Meta;

// The HUD's side of the level's gameplay manager and drone.
public sealed partial class UIManager : IGameplayHud
{
    [NonCloned] private GameplayManager? subscribedGameplay;

    bool IGameplayHud.IsVacuumActive => isVacuumActive;

    partial void SubscribeLevelEnd()
    {
        Hud.Current = this;
        var gm = GameplayManager.Instance;
        if (!gm.IsAlive()) return;
        subscribedGameplay = gm;
        gm!.OnGameWin += RepositionCounterUI;
        gm.OnGameLost += RepositionCounterUI;
    }

    partial void UnsubscribeLevelEnd()
    {
        // Cleared only while it still points here, so another HUD that has claimed it stays
        // registered.
        if (ReferenceEquals(Hud.Current, this)) Hud.Current = null;
        if (subscribedGameplay == null) return;
        subscribedGameplay.OnGameWin -= RepositionCounterUI;
        subscribedGameplay.OnGameLost -= RepositionCounterUI;
        subscribedGameplay = null;
    }

    partial void ReadLevelRestarted(ref bool restarted) => restarted = GameplayManager.skipIntro;

    partial void MarkLevelRestarted() => GameplayManager.skipIntro = true;

    partial void FindDrone(ref Transform? drone, ref Vector3 home)
    {
        var player = GameplayManager.FindPlayer();
        // With no live player the caller's null drone stands, and the vacuum activates without a
        // hose.
        if (!player.IsAlive()) return;
        drone = player!.Transform;
        home = player.originalPos;
    }
}
