using Cardroom.Engines.Protocol;
using Cardroom.Engines.Table;
using Cardroom.Platform.Logging;

namespace Cardroom.Engines.Vusk;

/// <summary>
/// One single-player Vusk table without a window, the person's seat on a <see cref="VuskHeadlessTable"/>, so the
/// game plays itself to its end on the virtual clock.
/// </summary>
public sealed class VuskHeadlessGame : HeadlessTableGame<VuskServer, VuskClient>
{
    /// <summary>Builds the table; the random generator starts from <paramref name="seed"/>.</summary>
    public VuskHeadlessGame(int seed, string playerName = "Player", LogStream? log = null, IGameTransport? transport = null)
        : base("VuskTable", seed, playerName, log, transport)
    {
        Screen = new VuskHeadlessTable(Client);
    }

    /// <summary>The person's headless screen.</summary>
    public VuskHeadlessTable Screen { get; }

    /// <inheritdoc />
    protected override void SetUpPerson() => Client.setupAsSingleGame(PlayerName, Screen);
}
