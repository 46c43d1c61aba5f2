using Cardroom.Bench.Simulator;

namespace Cardroom.Bench.Tests.Simulator;

public class MessageDigestTests
{
    // Every message of the first 50 games of each game, with the moment it was sent: any change to a rule, a
    // message, a scope or a wait changes these. The bench's "sim --game G --games 300 --hash" gives the same
    // check over 300 games: dorvel 22ab92efed6154ba, vusk 6eedce90f9c0b96c, gral 29a14a1b2059f857.
    [Theory]
    [InlineData("dorvel", "messages: 38921 published, 103078 from seats; digest 06836f9f325663de")]
    [InlineData("vusk", "messages: 78886 published, 206049 from seats; digest 8faffd25a79667b4")]
    [InlineData("gral", "messages: 94096 published, 256314 from seats; digest fe56cf39a7f1c6a6")]
    public void Games_send_the_recorded_messages_at_the_recorded_moments(string game, string expected)
    {
        Assert.Equal(expected, SimulatorCommand.Digest(game, games: 50, seed: 1, threads: Environment.ProcessorCount));
    }
}
