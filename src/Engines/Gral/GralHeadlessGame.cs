using Cardroom.Engines.Protocol;
using Cardroom.Engines.Table;
using Cardroom.Platform.Logging;

namespace Cardroom.Engines.Gral;

/// <summary>
/// One single-player Gral table without a window, the person's seat on a <see cref="GralHeadlessTable"/>, so the
/// game plays itself to its end on the virtual clock.
/// </summary>
public sealed class GralHeadlessGame : HeadlessTableGame<GralServer, GralClient>
{
    /// <summary>Builds the table; the random generator starts from <paramref name="seed"/>.</summary>
    public GralHeadlessGame(int seed, string playerName = "Player", LogStream? log = null, IGameTransport? transport = null)
        : base("GralTable", seed, playerName, log, transport)
    {
        Screen = new GralHeadlessTable(Client);
    }

    /// <summary>The person's headless screen.</summary>
    public GralHeadlessTable Screen { get; }

    /// <inheritdoc />
    protected override void SetUpPerson() => Client.setupAsSingleGame(PlayerName, Screen);
}
