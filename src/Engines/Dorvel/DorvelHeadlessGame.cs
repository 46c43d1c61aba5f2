using Cardroom.Engines.Protocol;
using Cardroom.Engines.Table;
using Cardroom.Platform.Logging;

namespace Cardroom.Engines.Dorvel;

/// <summary>
/// One single-player Dorvel table without a window: its own virtual host, scene, transport, local authority
/// and the person's seat on a <see cref="DorvelHeadlessTable"/>, so the game plays itself to its end on the
/// virtual clock. Tests and the simulator run many of them side by side.
/// </summary>
public sealed class DorvelHeadlessGame : HeadlessTableGame<DorvelServer, DorvelClient>
{
    /// <summary>Builds the table; the random generator starts from <paramref name="seed"/>.</summary>
    public DorvelHeadlessGame(int seed, string playerName = "Player", LogStream? log = null, IGameTransport? transport = null)
        : base("DorvelTable", seed, playerName, log, transport)
    {
        Screen = new DorvelHeadlessTable(Client);
    }

    /// <summary>The person's headless screen.</summary>
    public DorvelHeadlessTable Screen { get; }

    /// <inheritdoc />
    protected override void SetUpPerson() => Client.setupAsSingleGame(PlayerName, Screen);
}
