using Lotto645.Testing;

namespace Lotto645.App.Tests.Shell;

/// <summary>The app comes to rest: once nothing moves the window may stop drawing until something happens.</summary>
public class RestTests
{
    [Fact]
    public void The_main_tab_comes_to_rest_a_draw_needs_frames_and_the_machine_rests_again_after_it()
    {
        using var host = AppHost.Ready();
        // The statistics window comes with the first answer of the service, if it pops up at all.
        host.Run(3f);
        if (host.AllNodes.Any(n => n.Button is { Handler: "Btn_Total_Result_OK()", IsShown: true })) host.Press("Btn_Total_Result_OK()");
        host.Run(3f);
        Assert.True(host.Game.NextFrameIn() > 0.2, $"the main tab wants a frame in {host.Game.NextFrameIn()} s");

        host.Press("DoStart_Simulation_1()");
        Assert.True(host.Game.NextFrameIn() < 0.5, $"a draw started waits {host.Game.NextFrameIn()} s for its next frame");
        Assert.True(host.RunUntil(() => host.Game.PhysicsWorlds.Any(w => w.IsMoving), 5f), "the balls never moved");
        Assert.Equal(0, host.Game.NextFrameIn());
        Assert.True(host.RunUntil(() => host.Game.NextFrameIn() > 0.2, 60f), "the draw never came to rest");
    }
}
