using System.Numerics;
using Rockfall.Platform.Core;
using Rockfall.Platform.Physics;
using Rockfall.Platform.Scenes;
using Rockfall.Tests.Support;
using Xunit;

namespace Rockfall.Tests.Physics;

public class LockedCoinTests
{
    /// <summary>
    /// A shower of thin discs, locked to the play plane and turning only about its normal, as the game's coins are,
    /// dropped tilted every which way onto the ground and left to roll and settle among each other's contacts. A disc's
    /// contact normal leans off the plane by a rounding error, so one of its tangents runs along the locked depth: the
    /// solver must never be left to invert a mass of nearly nothing there.
    /// </summary>
    [Fact]
    public void TiltedDiscsLockedToThePlaneSettleOnTheGroundWithoutLosingOne()
    {
        var coins = new List<SceneObject>();
        using var t = new TestHost(scene =>
        {
            var ground = scene.Create("ground");
            ground.Position = new Vector3(0, -3f, 0);
            ground.LocalScale = new Vector3(60f, 6f, 8f);
            ground.Add(new BoxCollider());
            scene.Host.Physics.KeepApart("Coin", "Coin");
            var random = new Random(7);
            for (var i = 0; i < 120; i++)
            {
                var coin = scene.Create("coin" + i);
                coin.Tag = "Coin";
                coin.Position = new Vector3(-12f + 0.2f * i, 0.4f + 0.05f * (i % 7), -0.3f + 0.005f * i);
                coin.Rotation = Rot.Euler(90f, random.Next(-45, 45), random.Next(-45, 45));
                var r = 0.8f + 0.4f * (float)random.NextDouble();
                coin.LocalScale = new Vector3(0.5f * r, 0.1f * r, 0.5f * r);
                coin.Add(new Body
                {
                    Mass = 0.01f, Restitution = 0.45f, Friction = 0.4f, LinearDamping = 0.01f, AngularDamping = 0.05f,
                    FreezePosition = Axes.Z, FreezeRotation = Axes.X | Axes.Y
                });
                coin.Add(new CylinderCollider { Radius = 0.5f, Height = 1f });
                coins.Add(coin);
            }
        });
        var depths = coins.Select(c => c.Position.Z).ToArray();
        t.Run(8f, 0.02f);

        Assert.Equal(0, t.Host.Physics.LostBodies);
        Assert.DoesNotContain(t.Log, l => l.Contains("physics lost"));
        for (var i = 0; i < coins.Count; i++)
        {
            Assert.Equal(depths[i], coins[i].Position.Z);
            Assert.InRange(coins[i].Position.Y, 0f, 0.4f);
        }
    }
}
