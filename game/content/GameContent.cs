using Rockfall.Game.Cannon;
using Rockfall.Game.Content.Music;
using Rockfall.Game.Flow;
using Rockfall.Game.Shop;

namespace Rockfall.Game.Content;

/// <summary>
/// The game's synthesized sounds and generated meshes, all made ahead. Each is made on its first use and kept for the
/// rest of the run; made there, together they cost the first level's scene a good part of a second in one frame.
/// </summary>
public static class GameContent
{
    /// <summary>
    /// Makes every sound and mesh of the game now, on the calling thread: a worker while the title card shows. Safe
    /// beside the game's own use of them (each is made once, and a use that comes first simply makes it itself).
    /// </summary>
    public static void MakeAll()
    {
        // The music renders on a thread of its own; asking for it starts that early.
        _ = GameMusic.Ready;
        Keep(FlowSounds.Win, FlowSounds.CoinShower);
        Keep(GameSounds.Shot, GameSounds.Hit, GameSounds.Burst, GameSounds.Pickup);
        Keep(GameSounds.Thuds[0], GameSounds.Clinks[0], ShopSounds.TabClick, ShopSounds.BuyClick);
        foreach (var set in new[] { BossSounds.One, BossSounds.Two, BossSounds.Four, BossSounds.Five, BossSounds.Seven })
            Keep(set.Appear, set.Damage, set.Die);
        Keep(BossSounds.Smash, BossSounds.Stomp, BossSounds.Teleport);
        Keep(BossSounds.Siren, BossSounds.Blast, BossSounds.BigBlast, BossSounds.Defeated);
        Keep(CannonVoices.ZapLoop, CannonVoices.PlasmaShot, CannonVoices.MinigunLoop, CannonVoices.Caboom);
        Keep(SwarmSounds.GridAppear, SwarmSounds.GridDie, SwarmSounds.DiveDown, SwarmSounds.DiveUp);
        Keep(SwarmSounds.RingAppear, SwarmSounds.RingDie, SwarmSounds.RingDamage);
        Keep(GameMeshes.Rock, GameMeshes.Cylinder, GameMeshes.Disc, GameMeshes.Barrel);
        Keep(BossMeshes.Saucer, BossMeshes.Dome, BossMeshes.Pod, BossMeshes.Ring, BossMeshes.ThinRing, BossMeshes.Gem);
        Keep(SwarmMeshes.Halo, SwarmMeshes.Gem, SwarmMeshes.Sphere, SwarmMeshes.Cone);
    }

    // Reading a property is what makes and keeps it; the values themselves are not needed here.
    private static void Keep(params object[] made) => GC.KeepAlive(made);
}
