using System.Numerics;
using static Kovalamaca.Platform.Tests.Navigation.NavScene;

namespace Kovalamaca.Platform.Tests.Navigation;

public class DestinationReadBackTests
{
    [Fact]
    public void A_new_destination_read_back_at_once_is_still_walked_to()
    {
        using var w = new TestWorld();
        Floor();
        var agent = Agent(new Vector3(-5, 0, 0));
        agent.SetDestination(new Vector3(5, 0, 0));
        w.Frames(30);
        // Steering code often sets a destination and reads it back in the same frame.
        agent.SetDestination(new Vector3(-5, 0, 6));
        _ = agent.Destination;
        w.Frames(60 * 6);
        Assert.True(Horizontal(agent.NextPosition, new Vector3(-5, 0, 6)) < 0.2f, $"the agent stands at {agent.NextPosition}");
    }
}
