/*
 * Counts the ground check's debug lines while a whole match scene settles, to keep the log from
 * growing with every physics step.
 */
using Quillmarch.Engine.Diagnostics;

namespace Quillmarch.Game.Tests;

public sealed class GroundCheckTests
{
    [Fact]
    public void The_debug_log_has_a_line_per_contact_of_the_feet_not_one_per_physics_step()
    {
        var lines = new List<string>();
        var scene = new MatchScene(game => game.Runtime.Log.MessageLogged += e =>
        {
            if (e.Level == LogLevel.Debug && e.Message.StartsWith("OnTrigger", StringComparison.Ordinal)) lines.Add(e.Message);
        });

        // Five seconds: the fighters drop in, land and stand, their feet in the ground all along.
        scene.Game.Host.RunSeconds(5);

        int enters = lines.Count(l => l.StartsWith("OnTriggerEnter2D:", StringComparison.Ordinal));
        int stays = lines.Count(l => l.StartsWith("OnTriggerStay2D:", StringComparison.Ordinal));
        Assert.InRange(enters, 4, 100);
        // Stay lines may not outnumber enter lines; logging each step would far exceed that over
        // five seconds of standing.
        Assert.InRange(stays, 1, enters);
    }
}
