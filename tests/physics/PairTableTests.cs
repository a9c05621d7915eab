using System.Numerics;
using Rockfall.Platform.Physics;
using Rockfall.Tests.Support;
using Xunit;
using static Rockfall.Tests.Physics.PhysicsKit;

namespace Rockfall.Tests.Physics;

public class PairTableTests
{
    // The broad phase walks every slot of its table of candidate pairs at each step; at the physics library's own
    // least size (16384) that walk was most of the cost of a step in this game's small scenes.
    [Fact]
    public void TheBroadPhaseWalksASmallTableAndComesBackToItAfterACrowdedScene()
    {
        using var t = new TestHost(scene =>
        {
            Floor(scene);
            for (var i = 0; i < 4; i++) Ball(scene, new Vector3(i * 2f, 1f, 0));
        });
        t.Run(0.5f);
        Assert.Equal(1024, t.Host.Physics.Stats.PairSlots);

        // A crowd of overlapping balls makes more candidate pairs than the small table holds: it grows.
        t.Host.AddScene("crowd", scene =>
        {
            Floor(scene);
            for (var i = 0; i < 40; i++) Ball(scene, new Vector3(i * 0.05f, 1f + i * 0.05f, 0));
        });
        t.Host.LoadScene("crowd");
        t.Run(0.1f);
        Assert.True(t.Host.Physics.Stats.PairSlots > 1024);

        // In the next scene the broad phase is back on the small table.
        t.Host.AddScene("calm", scene =>
        {
            Floor(scene);
            Ball(scene, new Vector3(0, 1f, 0));
        });
        t.Host.LoadScene("calm");
        // The pairs of the crowd's bodies are dropped from the table a few at each step; once they have stayed few for
        // a while, it is made small again.
        t.Run(3f);
        Assert.True(t.Host.Physics.Stats.PairSlots > 1024);
        t.Run(PairTable.ForgetSteps * 0.02f);
        Assert.Equal(1024, t.Host.Physics.Stats.PairSlots);
    }
}
