using System.Numerics;
using Rockfall.Game.Cannon;
using Rockfall.Platform.Core;
using Rockfall.Platform.Render;
using Rockfall.Platform.Ui;
using Xunit;

namespace Rockfall.Tests.Flow;

/// <summary>A crash is seen before its card: the camera shudders, the cannon is left wrecked, the card comes in late.</summary>
public class CrashTests
{
    private static FlowHost Playing(int level = 7)
    {
        var f = new FlowHost(p =>
        {
            p.SetInt("currentLevel", level);
            p.SetInt("extraLives", 2);
        });
        f.StartPlay();
        f.Run(1.1f);
        return f;
    }

    private static Color ChassisColor(FlowHost f) => f.Obj("Chassis").Get<MeshRenderer>()!.Color;

    [Fact]
    public void TheCardWaitsForTheBlastWhileTheCameraShudders()
    {
        using var f = Playing();
        var camera = f.Scene.Tagged("MainCamera").First!;
        var before = ChassisColor(f);

        f.Cannon.alive = false;
        f.Step();
        Assert.True(f.Shows("DeathScreen"));
        Assert.Equal(0f, f.Host.Time.Scale);

        // For the first moments the card is not there: nothing on it shows or takes a tap.
        var heights = new List<float>();
        for (var i = 0; i < 30; i++)
        {
            Assert.False(f.Host.Ui.Click("useExtraLifeControl", out _));
            heights.Add(camera.Position.Y);
            f.Step();
        }
        Assert.NotEqual(before, ChassisColor(f));
        Assert.True(f.Obj("gun1").LocalRotation != Quaternion.Identity, "the gun is not knocked askew");

        // The frozen camera only bobs slowly one way; a shudder turns up and down several times.
        var turns = 0;
        for (var i = 2; i < heights.Count; i++)
            if ((heights[i] - heights[i - 1]) * (heights[i - 1] - heights[i - 2]) < 0f) turns++;
        Assert.True(turns >= 4, $"the camera turned {turns} times: no shake");

        f.Run(FlowHost.CardEntrance);
        Assert.True(f.Host.Ui.Click("useExtraLifeControl", out var why), why);
    }

    [Fact]
    public void ARevivalPutsTheCannonBackAsItWas()
    {
        using var f = Playing();
        var color = ChassisColor(f);
        var gun = f.Obj("gun1");
        var (rotation, position) = (gun.LocalRotation, gun.LocalPosition);

        f.HitCannon();
        Assert.True(f.Cannon.Get<CannonWreck>()!.IsWrecked);
        f.Click("useExtraLifeControl");
        f.Step();

        Assert.False(f.Cannon.Get<CannonWreck>()!.IsWrecked);
        Assert.Equal(color, ChassisColor(f));
        Assert.Equal(rotation, gun.LocalRotation);
        Assert.Equal(position, gun.LocalPosition);
    }

    [Fact]
    public void AHitOnALevelThatCannotBeLostWinsWithoutAWreck()
    {
        // Level 6 is a gem bonus.
        using var f = Playing(level: 6);
        f.Cannon.alive = false;
        f.Step(3);
        Assert.True(f.Ui.Victory);
        Assert.False(f.Cannon.Get<CannonWreck>()!.IsWrecked);
    }
}
