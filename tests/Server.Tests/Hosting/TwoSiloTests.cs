using Cardroom.Cloud;
using Cardroom.Platform.Net;
using Cardroom.Platform.Runtime;
using Cardroom.Server.Grains;
using Cardroom.Server.Hosting;
using Cardroom.Server.Tests.Support;
using Microsoft.Extensions.DependencyInjection;
using static Cardroom.Platform.Net.RoomVariableNames;

namespace Cardroom.Server.Tests.Hosting;

public sealed class TwoSiloTests : IAsyncLifetime
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "cardroom-two-silos-" + Guid.NewGuid().ToString("N"));
    private CloudBackend store = null!;
    private GameServerHost first = null!;
    private GameServerHost second = null!;

    public async Task InitializeAsync()
    {
        store = CloudBackend.Open(new CloudBackendOptions { DataFolder = folder });
        var clock = new ManualClock();
        first = await GameServerHost.StartAsync(clock, store);
        second = await GameServerHost.StartAsync(clock, store, primary: first);
    }

    public async Task DisposeAsync()
    {
        await second.DisposeAsync();
        await first.DisposeAsync();
        store.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public async Task Users_on_two_silos_share_one_rooms_variables_messages_and_exits()
    {
        var (ann, annIn) = await Players.LogInAsync(first, "Ann");
        var token = Players.Register(first, "Bo");
        await using var a = ann;
        await using var bo = await TestClient.ConnectAsync(second.GameUri);
        await bo.SendLoginAsync("Bo", token);
        var boIn = await bo.NextAsync(WireNames.Event.LoggedIn);
        Assert.NotEqual(annIn.UserId(), boIn.UserId());

        await ann.SendAsync(WireNames.Request.CreateRoom, new PaktObject().PutText(WireNames.Field.Name, "Anns Room"));
        var roomId = (await bo.NextAsync(WireNames.Event.RoomAdded)).Rooms[0].Id;
        var room = new PaktObject().PutInt(WireNames.Field.Room, roomId);
        await ann.SendAsync(WireNames.Request.JoinRoom, room);
        await ann.NextAsync(WireNames.Event.RoomJoined);
        await ann.SendAsync(WireNames.Request.SetRoomVariables, variables: [new(Seat(1), "Ann"), new(Status, 0)]);
        await ann.NextAsync(WireNames.Event.RoomVariablesUpdated);
        await bo.SendAsync(WireNames.Request.JoinRoom, room);
        var joined = await bo.NextAsync(WireNames.Event.RoomJoined);
        Assert.Equal("Ann", joined.Rooms[0].Variables.Single(v => v.Name == Seat(1)).Value);
        Assert.Equal("Bo", (await ann.NextAsync(WireNames.Event.UserEnteredRoom)).Users[0].Name);

        await bo.SendAsync(WireNames.Request.SetRoomVariables, variables: [new(Seat(2), "Bo")]);
        Assert.Equal("Bo", (await ann.NextAsync(WireNames.Event.RoomVariablesUpdated)).Variables[0].Value);
        await ann.SendAsync(WireNames.Request.PublicMessage, new PaktObject().PutInt(WireNames.Field.Room, roomId).PutText(WireNames.Field.Text, "hello"));
        Assert.Equal("hello", (await bo.NextAsync(WireNames.Event.PublicMessage)).Text(WireNames.Field.Text));

        await bo.SendAsync(WireNames.Request.LeaveRoom, room);
        Assert.Equal(boIn.UserId(), (await ann.NextAsync(WireNames.Event.UserLeftRoom)).Int(WireNames.Field.User));
        Assert.True((await ann.NextAsync(WireNames.Event.RoomVariablesUpdated)).Variables.Single().IsRemoved);
    }

    [Fact]
    public async Task A_stopped_silos_users_leave_their_rooms_its_gateway_leaves_the_zone_and_the_other_silo_carries_on()
    {
        // The zone lives where it is first asked for: here on the first silo, which holds the cluster's membership.
        var zone = first.Services.GetRequiredService<IGrainFactory>().GetGrain<IZoneGrain>("Dorvel");
        await zone.LobbyId();
        var (ann, _) = await Players.LogInAsync(first, "Ann");
        await using var a = ann;
        var token = Players.Register(first, "Bo");
        await using var bo = await TestClient.ConnectAsync(second.GameUri);
        await bo.SendLoginAsync("Bo", token);
        var boIn = await bo.NextAsync(WireNames.Event.LoggedIn);
        var lobby = new PaktObject().PutInt(WireNames.Field.Room, boIn.Rooms[0].Id);
        foreach (var client in new[] { ann, bo })
        {
            await client.SendAsync(WireNames.Request.JoinRoom, lobby);
            await client.NextAsync(WireNames.Event.RoomJoined);
        }
        Assert.Equal(2, await zone.GatewayCount());

        var secondSilo = second.Services.GetRequiredService<ILocalSiloDetails>().SiloAddress;
        await second.DisposeAsync();
        Assert.Equal(WireNames.Reason.Unknown, (await bo.NextAsync(WireNames.Event.Disconnect)).Text(WireNames.Field.Reason));
        var membership = first.Services.GetRequiredService<IClusterMembershipService>();
        using (var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(20)))
            while (membership.CurrentSnapshot.GetSiloStatus(secondSilo) != SiloStatus.Dead)
                await Task.Delay(50, timeout.Token);

        Assert.Equal(1, await zone.GatewayCount());
        Assert.Null(await zone.FindUser("Bo"));
        Assert.Equal(boIn.UserId(), (await ann.NextAsync(WireNames.Event.UserLeftRoom)).Int(WireNames.Field.User));
        await ann.SendAsync(WireNames.Request.CreateRoom, new PaktObject().PutText(WireNames.Field.Name, "Anns Room"));
        Assert.Equal("Anns Room", (await ann.NextAsync(WireNames.Event.RoomAdded)).Rooms[0].Name);
    }
}
