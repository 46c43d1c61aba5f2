/*
 * Runs the inherited contract tests against a FakeGameServer by passing each hook straight to it.
 * The server shares the contract's virtual clock, so advancing Clock moves clients and server
 * together.
 */
using Cardroom.Platform.Net;
using Cardroom.Rooms.Fake;

namespace Cardroom.Server.Tests.Contract;

/// <summary>The contract against the fake in-memory server.</summary>
public sealed class FakeServerContractTests : GameServerContract
{
    private FakeGameServer server = null!;

    public override Task InitializeAsync()
    {
        server = new FakeGameServer(Clock);
        return Task.CompletedTask;
    }

    protected override string Register(string name, int adminLevel = 0) => server.Register(name, adminLevel);

    protected override void Revoke(string name) => server.RevokeTokens(name);

    protected override IGameServerClient NewClient(string? token) => server.CreateClient(token);

    protected override int Port => server.Port;

    /// <summary>
    /// Only has to differ from the fake server's own port.
    /// </summary>
    protected override int UnusedPort => server.Port + 1;

    protected override void Drop(string name) => server.Drop(name);

    protected override Task SendModeratorMessageAsync(string name, string text)
    {
        server.SendModeratorMessage(name, text);
        return Task.CompletedTask;
    }

    protected override Task KickAsync(string name, string message)
    {
        // The reason given here is what the client reports, so the contract can wait for "Lost
        // kick".
        server.Disconnect(name, WireNames.Reason.Kick, message);
        return Task.CompletedTask;
    }

    /// <summary>
    /// Makes UntilAsync give up after a few rounds and SettleAsync stop after one pass, without
    /// real delays.
    /// </summary>
    protected override bool InProcess => true;
}
