/*
 * Holds the tests that a game server and its client must pass, while a subclass supplies the
 * server through the abstract members. Connect and LogInAsync create players and add them to one
 * shared list, and events reach their logs only when a client is dispatched. UntilAsync does that
 * for the whole list until a condition holds, so a test sends a request, waits for its visible
 * effect, and then compares logs and room state. SettleAsync comes before checks that something
 * did not happen. Client timers follow Clock, while the waiting limits run on real time.
 */
using System.Diagnostics;
using Cardroom.Platform.Net;
using Cardroom.Platform.Runtime;
using static Cardroom.Platform.Net.RoomVariableNames;

namespace Cardroom.Server.Tests.Contract;

/// <summary>
/// What the game-server client and a server promise each other, run once against the fake in-memory server
/// and once against the real server on loopback. The clients' clock is the test's virtual clock.
/// </summary>
public abstract class GameServerContract : IAsyncLifetime
{
    /// <summary>
    /// Connect fills this list. A client left out of it would not be dispatched by UntilAsync or
    /// reset at the end.
    /// </summary>
    private readonly List<ContractPlayer> players = new();

    /// <summary>The clients' clock (and the fake server's rooms').</summary>
    protected ManualClock Clock { get; } = new();

    public abstract Task InitializeAsync();

    public virtual Task DisposeAsync()
    {
        foreach (var player in players)
            player.Client.Reset();
        return Task.CompletedTask;
    }

    /// <summary>Registers a player and mints its token.</summary>
    protected abstract string Register(string name, int adminLevel = 0);

    /// <summary>Revokes every token of <paramref name="name"/>.</summary>
    protected abstract void Revoke(string name);

    /// <summary>A new client whose logins carry <paramref name="token"/>.</summary>
    protected abstract IGameServerClient NewClient(string? token);

    /// <summary>The server's port.</summary>
    protected abstract int Port { get; }

    /// <summary>A port nothing listens on.</summary>
    protected abstract int UnusedPort { get; }

    /// <summary>Cuts the connection of <paramref name="name"/> on the server's side without a word.</summary>
    protected abstract void Drop(string name);

    /// <summary>The server's moderators send <paramref name="name"/> a message.</summary>
    protected abstract Task SendModeratorMessageAsync(string name, string text);

    /// <summary>The server removes <paramref name="name"/> with the reason "kick".</summary>
    protected abstract Task KickAsync(string name, string message);

    /// <summary>Whether everything a request causes is in the clients' queues once it is sent.</summary>
    protected abstract bool InProcess { get; }

    protected ContractPlayer Connect(string name, string? token, int? port = null)
    {
        // ContractPlayer subscribes in its constructor, so the log is listening before the
        // connection starts and misses no early event.
        var player = new ContractPlayer(name, NewClient(token));
        players.Add(player);
        player.Client.Connect("127.0.0.1", port ?? Port, "Dorvel");
        return player;
    }

    /// <summary>
    /// Returns once the login, and by default the lobby join, has been seen in the player's own
    /// log. With joinLobby false the player is logged in but is in no room, which the private
    /// message test needs.
    /// </summary>
    protected async Task<ContractPlayer> LogInAsync(string name, bool joinLobby = true)
    {
        var player = Connect(name, Register(name));
        // Sent before the socket is open: it waits for it.
        player.Client.Login(name, "", "Dorvel");
        await UntilAsync(() => player.Saw("Login " + name), name + "'s login");
        if (joinLobby)
        {
            player.Client.JoinRoom(player.Room("The Lobby").Id);
            await UntilAsync(() => player.Saw("Joined The Lobby"), name + " in the lobby");
        }
        return player;
    }

    /// <summary>Dispatches every client until <paramref name="done"/>; in process a few rounds must do, over
    /// sockets it may take up to 10 s.</summary>
    protected async Task UntilAsync(Func<bool> done, string what)
    {
        var watch = Stopwatch.StartNew();
        for (var round = 0; ; round++)
        {
            // Iterates over a copy, so a player added while events are being handled does not
            // break the loop.
            foreach (var player in players.ToList())
                player.Client.Dispatch();
            // Checked after dispatching and before the limit, so the last round still counts. In
            // process, rounds 0 to 11 are dispatched and judged, and only then does round 11 > 10
            // fail the wait with every player's log in the message.
            if (done())
                return;
            if (InProcess ? round > 10 : watch.Elapsed > TimeSpan.FromSeconds(10))
                throw new Xunit.Sdk.XunitException($"No {what}; seen:\n{string.Join("\n", players)}");
            if (!InProcess)
                await Task.Delay(2);
        }
    }

    /// <summary>Waits (without dispatching) until <paramref name="done"/>.</summary>
    protected async Task WaitAsync(Func<bool> done, string what)
    {
        // For conditions about the queue itself: dispatching here would hand out the very events
        // the caller wants to find still waiting.
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(10))
                throw new Xunit.Sdk.XunitException("No " + what);
            await Task.Delay(2);
        }
    }

    /// <summary>Lets whatever is still on its way arrive and be dispatched.</summary>
    protected async Task SettleAsync()
    {
        // In process this is a single pass, as everything is queued already. Over sockets it keeps
        // dispatching for at least 150 ms, so an unwanted event has time to arrive before a test
        // asserts that there is none.
        var watch = Stopwatch.StartNew();
        do
        {
            foreach (var player in players.ToList())
                player.Client.Dispatch();
            if (!InProcess)
                await Task.Delay(5);
        } while (!InProcess && watch.ElapsedMilliseconds < 150);
    }

    /// <summary>
    /// Writes a seat's four variables together: a name takes the seat with rank "2000", while an
    /// empty name frees it and blanks the rank. The order matters, because the expected log lines
    /// list the changed names in it.
    /// </summary>
    private static WireVariable[] SeatWrite(int seat, string name) =>
        [new(Seat(seat), name), new(SeatComputer(seat), false), new(SeatReady(seat), false), new(SeatRank(seat), name.Length > 0 ? "2000" : "")];

    private const string SeatChange2 = "Variables p2,p2AI,p2Ready,p2Rank";

    /// <summary>
    /// The log line that SeatWrite for the same seat causes, so SeatChange(3) gives "Variables
    /// p3,p3AI,p3Ready,p3Rank".
    /// </summary>
    private static string SeatChange(int seat) => $"Variables p{seat},p{seat}AI,p{seat}Ready,p{seat}Rank";

    private async Task<Room> OpenRoomAsync(ContractPlayer organizer, params ContractPlayer[] watchers)
    {
        var name = organizer.Name + "s Room";
        organizer.Client.CreateRoom(new RoomCreationSettings { Name = name, GroupId = "default", MaxUsers = 8, Extension = new("Dor", "dorvelextension.DorvelExtension") });
        // The watchers are awaited too, because they look the room up by name later and that fails
        // until their client has heard of it.
        await UntilAsync(() => watchers.Append(organizer).All(p => p.Saw("Added " + name)), name + " added");
        var room = organizer.Room(name);
        organizer.Client.JoinRoom(room.Id);
        await UntilAsync(() => organizer.Saw("Joined " + name), organizer.Name + " in " + name);
        // One write sets five room settings and four variables for each of the four seats, 21 in
        // all, and so shows up as one event. Status 0 leaves the game not started, which the drop
        // and spectator tests depend on.
        organizer.Client.SetRoomVariables(
        [
            new(RoomName, name), new(Organizer, organizer.Name), new(Status, 0), new(EnableVoice, true), new(EnableSpectateCards, true),
            .. SeatWrite(1, organizer.Name), .. SeatWrite(2, ""), .. SeatWrite(3, ""), .. SeatWrite(4, ""),
        ], room);
        await UntilAsync(() => room.Variables.GetText(Seat(1)) == organizer.Name, "the organizer's seat");
        return room;
    }

    /// <summary>
    /// The given room may belong to another client, so only its id and name are used; the write
    /// goes through the player's own view. It returns when the player and the others named, who
    /// must already be in the room, see the name in the seat, which keeps the steps of successive
    /// players in a fixed order.
    /// </summary>
    private async Task SitAsync(ContractPlayer player, Room room, int seat, params ContractPlayer[] others)
    {
        player.Client.JoinRoom(room.Id);
        await UntilAsync(() => player.Saw("Joined " + room.Name) && others.All(o => o.Saw("Entered " + player.Name)), player.Name + " joining");
        player.Client.SetRoomVariables(SeatWrite(seat, player.Name), player.Room(room.Name));
        await UntilAsync(() => others.Append(player).All(o => o.Room(room.Name).Variables.GetText(Seat(seat)) == player.Name), player.Name + " in seat " + seat);
    }

    /// <summary>
    /// The transport fails in real time, but the earliest moment to report it is measured on the
    /// virtual clock. The clock therefore stops 1 ms short of the floor while WaitAsync looks for
    /// the queued failure. A dispatch there must raise nothing, one more millisecond releases the
    /// event, and 5000 more bring no second one.
    /// </summary>
    [Fact]
    public async Task A_connection_to_nothing_ends_in_one_failed_connection_event_no_sooner_than_a_second_after_the_connect()
    {
        var nobody = Connect("Nobody", null, UnusedPort);
        Clock.Advance(GameServerClient.ConnectFailureFloorMs - 1);
        await WaitAsync(() => nobody.Client.QueuedEventCount > 0, "failure from the transport");

        nobody.Client.Dispatch();
        Assert.Empty(nobody.Log);
        Clock.Advance(1);
        nobody.Client.Dispatch();
        Clock.Advance(5000);
        nobody.Client.Dispatch();

        Assert.Equal(["Connection failed"], nobody.Log);
        Assert.False(nobody.Client.IsConnected);
    }

    /// <summary>
    /// The first text picks the token or zone in the test, and the second is the exact log line
    /// expected. The three token refusals share one text, so the answer doesn't tell which check
    /// failed.
    /// </summary>
    public static TheoryData<string, string> Logins => new()
    {
        { "its own token", "Login Ann" },
        { "no token", "LoginError Authentication failed." },
        { "another player's token", "LoginError Authentication failed." },
        { "a revoked token", "LoginError Authentication failed." },
        { "an unknown zone", "LoginError Zone does not exist." },
    };

    [Theory]
    [MemberData(nameof(Logins))]
    public async Task A_login_carries_the_players_token_and_a_refusal_says_why(string @case, string outcome)
    {
        var token = Register("Ann");
        var other = Register("Bo");
        // Revoked after it was minted and before the login, so the client carries a token that was
        // once good.
        if (@case == "a revoked token")
            Revoke("Ann");
        // The revoked and unknown zone cases fall to the default and send Ann's own token; what
        // differs for them is the server's state or the zone name.
        var ann = Connect("Ann", @case switch { "no token" => null, "another player's token" => other, _ => token });

        ann.Client.Login("Ann", "", @case == "an unknown zone" ? "Poker" : "Dorvel");
        // Two lines are expected, the connection and the answer, so the count works for success
        // and refusal alike.
        await UntilAsync(() => ann.Log.Count >= 2, "an answer to the login");

        Assert.Equal(["Connected", outcome], ann.Log);
        // A refused login leaves the connection itself open.
        Assert.True(ann.Client.IsConnected);
        // "LoginError" also begins with "Login", so both checks are needed to pick out the success
        // case.
        if (outcome.StartsWith("Login", StringComparison.Ordinal) && !outcome.StartsWith("LoginError", StringComparison.Ordinal))
        {
            Assert.Equal(("Ann", true), (ann.Client.MySelf!.Name, ann.Client.MySelf.IsItMe));
            Assert.Equal("keyAnn", ann.Client.MySelf.Variables.GetText("fbID"));
            var lobby = ann.Room("The Lobby");
            Assert.False(lobby.IsGame);
            // Looking up by id and by name must give the same object, not two equal ones.
            Assert.Same(lobby, ann.Client.GetRoomById(lobby.Id));
            return;
        }
        Assert.Null(ann.Client.MySelf);
        // Used as a probe: the server's answer shows that it, too, counts this connection as not
        // logged in, and that the connection still works.
        ann.Client.InitBuddyList();
        await UntilAsync(() => ann.Saw("BuddyError Not logged in."), "the buddy error");
    }

    [Fact]
    public async Task Four_players_create_a_room_sit_start_and_leave_seeing_the_same_lists_on_every_client()
    {
        // The order of logins decides the expected logs: Ann, who is first in the lobby, sees
        // three others enter, Bo sees two, and Di sees none.
        var ann = await LogInAsync("Ann");
        var bo = await LogInAsync("Bo");
        var cy = await LogInAsync("Cy");
        var di = await LogInAsync("Di");
        var all = new[] { ann, bo, cy, di };

        var room = await OpenRoomAsync(ann, bo, cy, di);
        // OpenRoomAsync asks for 8 users; the 4 spectator places are checked although it does not
        // set them.
        Assert.All(all, p => Assert.Equal((8, 4, true, "default"), (p.Room("Anns Room").MaxUsers, p.Room("Anns Room").MaxSpectators, p.Room("Anns Room").IsGame, p.Room("Anns Room").GroupId)));
        await SitAsync(bo, room, 2, ann);
        await SitAsync(cy, room, 3, ann, bo);
        await SitAsync(di, room, 4, ann, bo, cy);
        await UntilAsync(() => all.All(p => p.Saw("Count Anns Room 4/0")), "the zone's count of 4");

        foreach (var p in all)
        {
            var seen = p.Room("Anns Room");
            Assert.Equal(["Ann", "Bo", "Cy", "Di"], seen.UserList.Select(u => u.Name));
            Assert.Equal(["Ann", "Bo", "Cy", "Di"], seen.PlayerList.Select(u => u.Name));
            Assert.Equal(["Ann", "Bo", "Cy", "Di"], Enumerable.Range(1, 4).Select(s => seen.Variables.GetText(Seat(s))));
            // The user in the room's list must be the same object as MySelf, so a change to one is
            // visible through the other.
            Assert.Same(p.Client.MySelf, seen.GetUserByName(p.Name));
            Assert.Same(seen, p.Client.LastJoinedRoom);
            Assert.Equal(["The Lobby", "Anns Room"], p.Client.JoinedRooms.Select(r => r.Name));
        }
        // Ann wrote the room's first variables, so she sees that event in full, followed by an
        // entry and a seat change for each player who joins.
        Assert.Equal(
        [
            "Joined The Lobby", "Entered Bo", "Entered Cy", "Entered Di",
            "Joined Anns Room", "Variables roomName,organizer,status,enableVoice,enableSpectateCards,p1,p1AI,p1Ready,p1Rank,p2,p2AI,p2Ready,p2Rank,p3,p3AI,p3Ready,p3Rank,p4,p4AI,p4Ready,p4Rank",
            "Entered Bo", SeatChange2, "Entered Cy", SeatChange(3), "Entered Di", SeatChange(4),
        ], ann.RoomLines());
        // Joining a room brings its present variables without an event: Bo's first line after his
        // join is his own seat change, and Di has only his own.
        Assert.Equal(["Joined The Lobby", "Entered Cy", "Entered Di", "Joined Anns Room", SeatChange2, "Entered Cy", SeatChange(3), "Entered Di", SeatChange(4)], bo.RoomLines());
        Assert.Equal(["Joined The Lobby", "Joined Anns Room", SeatChange(4)], di.RoomLines());

        // No room is named, and the write lands in the room Ann joined last, as the wait below
        // confirms.
        ann.Client.SetRoomVariables([new(Status, 1)]);
        await UntilAsync(() => all.All(p => p.Room("Anns Room").Variables.GetInt(Status) == 1), "the status on every client");
        ann.Client.ChangeRoomName(room, "__Anns Room - 17");
        await UntilAsync(() => all.All(p => p.Saw("Renamed Anns Room -> __Anns Room - 17")), "the rename");
        // The attached object travels with the message; the log shows only the text, so seat 3 is
        // checked through Events.
        cy.Client.SendPublicMessage("good luck", cy.Room("__Anns Room - 17"), new PaktObject().PutInt("seat", 3));
        await UntilAsync(() => all.All(p => p.Saw("Public Cy: good luck")), "the table chat");
        Assert.All(all, p => Assert.Equal(3, p.Events.Single(e => e.Kind == GameServerEventKind.PublicMessage && e.Message == "good luck").Data!.GetInt("seat")));
        di.Client.LeaveRoom(di.Room("__Anns Room - 17"));
        await UntilAsync(() => all.All(p => p.Saw("Left Di")), "Di's exit");
        // Gives stray events time to show up, since the next checks look at the exact end of the
        // logs.
        await SettleAsync();

        Assert.Equal(["Variables status", "Renamed Anns Room -> __Anns Room - 17", "Public Cy: good luck", "Left Di"], cy.RoomLines().TakeLast(4));
        Assert.Equal(["Variables status", "Renamed Anns Room -> __Anns Room - 17", "Public Cy: good luck", "Left Di"], di.RoomLines().TakeLast(4));
        // The leaver hears of his own exit, then has only the lobby as a joined room. He still
        // knows the game room and its variables, but his list of its users is empty.
        Assert.Equal(["The Lobby"], di.Client.JoinedRooms.Select(r => r.Name));
        Assert.Empty(di.Room("__Anns Room - 17").UserList);
        Assert.All(new[] { ann, bo, cy }, p => Assert.Equal(["Ann", "Bo", "Cy"], p.Room("__Anns Room - 17").UserList.Select(u => u.Name)));
        // After the start a leaver's seat stays his.
        Assert.All(all, p => Assert.Equal("Di", p.Room("__Anns Room - 17").Variables.GetText(Seat(4))));

        // A spectator comes, then Di takes his seat again: every member lists the users in the order they came.
        var eve = await LogInAsync("Eve");
        // Watching is accepted here because the status is 1; before the start the same request is
        // refused, as the test of refused joins shows.
        eve.Client.JoinRoom(room.Id, asSpectator: true);
        await UntilAsync(() => eve.Saw("Joined __Anns Room - 17") && ann.Saw("Entered Eve"), "the spectator");
        di.Client.JoinRoom(room.Id);
        await UntilAsync(() => new[] { ann, bo, cy, eve }.All(p => p.Room("__Anns Room - 17").UserList.Count == 5) && di.Saw("Joined __Anns Room - 17")
            && di.RoomLines()[^1] == "Joined __Anns Room - 17", "Di's return");
        foreach (var p in all.Append(eve))
        {
            var seen = p.Room("__Anns Room - 17");
            // Di left and came back after Eve, so he is now last among the users. The player list
            // keeps that order and leaves Eve out. Eve must have the same order although she
            // joined midway.
            Assert.Equal(["Ann", "Bo", "Cy", "Eve", "Di"], seen.UserList.Select(u => u.Name));
            Assert.Equal(["Ann", "Bo", "Cy", "Di"], seen.PlayerList.Select(u => u.Name));
            Assert.Equal(["Eve"], seen.SpectatorList.Select(u => u.Name));
            Assert.True(seen.GetUserByName("Eve")!.IsSpectatorInRoom(seen));
            Assert.False(seen.GetUserByName("Di")!.IsSpectatorInRoom(seen));
        }
    }

    [Fact]
    public async Task The_organizer_frees_any_seat_and_another_players_write_of_it_comes_back_to_him_alone()
    {
        var ann = await LogInAsync("Ann");
        var bo = await LogInAsync("Bo");
        var cy = await LogInAsync("Cy");
        var room = await OpenRoomAsync(ann, bo, cy);
        await SitAsync(bo, room, 2, ann);
        await SitAsync(cy, room, 3, ann, bo);
        // Log lengths before the attempt, in the order Ann, Bo, Cy, so later lines can be told
        // from earlier ones.
        var marks = new[] { ann.Log.Count, bo.Log.Count, cy.Log.Count };

        // Bo is neither the organizer nor the one in seat 3, so the server must not accept this.
        bo.Client.SetRoomVariables(SeatWrite(3, ""));
        await UntilAsync(() => bo.Log.Count > marks[1], "the refusal");
        await SettleAsync();

        // The refusal comes as an ordinary variables event to Bo alone, and his client still shows
        // Cy in the seat. The other two logs must not have grown.
        Assert.Equal([SeatChange(3)], bo.Log.Skip(marks[1]));
        Assert.Equal("Cy", bo.Room("Anns Room").Variables.GetText(Seat(3)));
        Assert.Equal(marks[0], ann.Log.Count);
        Assert.Equal(marks[2], cy.Log.Count);

        // The same write from the organizer is accepted, and the seat change is the last line for
        // all three, including Cy, who loses the seat.
        ann.Client.SetRoomVariables(SeatWrite(3, ""));
        await UntilAsync(() => new[] { ann, bo, cy }.All(p => p.Room("Anns Room").Variables.GetText(Seat(3)) == ""), "the freed seat");
        Assert.All(new[] { ann, bo, cy }, p => Assert.Equal(SeatChange(3), p.Log[^1]));
    }

    [Fact]
    public async Task A_drop_before_the_start_ends_the_players_connection_and_frees_his_seat()
    {
        var ann = await LogInAsync("Ann");
        var bo = await LogInAsync("Bo");
        var room = await OpenRoomAsync(ann, bo);
        await SitAsync(bo, room, 2, ann);

        Drop("Bo");
        // Ann's log already has this seat change from when Bo sat down, so the null seat is what
        // shows that it was freed. A seat freed by SeatWrite reads as an empty text instead.
        await UntilAsync(() => bo.Saw("Lost unknown") && ann.Saw(SeatChange2 + "") && ann.Room("Anns Room").Variables.GetText(Seat(2)) is null, "Bo's drop");

        // The exit has to come before the seat change. Once the game has started, a leaver's name
        // stays in the seat, as the four-player test checks.
        Assert.Equal(["Left Bo", SeatChange2], ann.RoomLines().TakeLast(2));
        Assert.Equal(["Ann"], ann.Room("Anns Room").UserList.Select(u => u.Name));
        Assert.False(bo.Client.IsConnected);
        Assert.Empty(bo.Client.JoinedRooms);
    }

    [Fact]
    public async Task A_private_message_names_its_recipient_in_rcp_and_reaches_only_a_user_sharing_a_room()
    {
        var ann = await LogInAsync("Ann");
        var bo = await LogInAsync("Bo");
        var cy = await LogInAsync("Cy", joinLobby: false);
        var annId = ann.Client.MySelf!.Id;

        // Bo gives a false recipient number, 999. The line awaited below carries Ann's real id, so
        // the server replaces rcp, while the extra "room" text passes through unchanged.
        bo.Client.SendPrivateMessage("psst", annId, new PaktObject().PutInt("rcp", 999).PutText("room", "x"));
        // Cy is logged in but shares no room with Ann, so even the right id must not get this
        // delivered.
        cy.Client.SendPrivateMessage("hello?", annId, new PaktObject().PutInt("rcp", annId));
        await UntilAsync(() => ann.Saw($"Private Bo: psst rcp={annId}"), "the private message");
        // Cy's message would arrive about now if it were relayed; without this pause its absence
        // would prove little.
        await SettleAsync();

        var message = ann.Events.Single(e => e.Kind == GameServerEventKind.PrivateMessage);
        // The sender is the very user object from the lobby's list, not a copy made for the
        // message.
        Assert.Same(ann.Room("The Lobby").GetUserByName("Bo"), message.Sender);
        Assert.Equal("x", message.Data!.GetText("room"));
        Assert.DoesNotContain(bo.Log, l => l.StartsWith("Private", StringComparison.Ordinal));
        Assert.DoesNotContain(ann.Log, l => l.Contains("hello?"));
    }

    [Fact]
    public async Task The_zone_relays_a_text_from_its_real_sender_and_tells_the_asker_alone_who_is_in_a_room()
    {
        var ann = await LogInAsync("Ann");
        var bo = await LogInAsync("Bo");
        var cy = await LogInAsync("Cy");
        ann.Client.CreateRoom(new RoomCreationSettings { Name = "Anns Room" });
        await UntilAsync(() => ann.Saw("Added Anns Room"), "the new room");
        var roomId = ann.Room("Anns Room").Id;
        // The two join one after the other, which fixes the order "Ann", "Bo" expected in the
        // details.
        foreach (var player in new[] { ann, bo })
        {
            player.Client.JoinRoom(roomId);
            await UntilAsync(() => player.Saw("Joined Anns Room"), player.Name + " in the room");
        }
        // Cy is not in the room, yet he gets its user count.
        await UntilAsync(() => cy.Saw("Count Anns Room 2/0"), "the room's count");

        // The request claims to come from Ann, but Bo must see it as from Cy, the player whose
        // connection sent it.
        cy.Client.SendExtensionRequest("PMSG", new PaktObject().PutText("from", "Ann").PutText("to", "Bo").PutText("msg", "hi"), null);
        cy.Client.SendExtensionRequest("GDTL", new PaktObject().PutInt("gameID", roomId), null);
        await UntilAsync(() => bo.Saw($"Private Cy: hi rcp={bo.Client.MySelf!.Id}") && cy.Saw("Extension gmrt"), "the text and the details");
        await SettleAsync();

        // Single also checks that exactly one extension answer came, and the last checks make sure
        // the other two players got none.
        var details = cy.Events.Single(e => e.Kind == GameServerEventKind.ExtensionResponse).Data!;
        Assert.Equal(roomId, details.GetInt("roomID"));
        Assert.Equal(["Ann", "Bo"], details.GetTextArray("usList"));
        Assert.Empty(details.GetTextArray("spList"));
        Assert.DoesNotContain(ann.Log.Concat(bo.Log), l => l.StartsWith("Extension", StringComparison.Ordinal));
        Assert.DoesNotContain(cy.Log, l => l.StartsWith("Private", StringComparison.Ordinal));
    }

    [Fact]
    public async Task User_variables_reach_the_others_and_no_event_comes_for_the_local_users_own_change()
    {
        var ann = await LogInAsync("Ann");
        var bo = await LogInAsync("Bo");

        // Three variables are sent, but Bo's event names only two: the server keeps fbID as it set
        // it at login, "keyAnn", whatever the client writes.
        ann.Client.SetUserVariables([new("muted", true), new("ver", "95"), new("fbID", "someoneElse")]);
        await UntilAsync(() => bo.Saw("UserVariables Ann muted,ver"), "Ann's variables at Bo");
        await SettleAsync();

        var annAtBo = bo.Client.GetUserByName("Ann")!;
        Assert.Equal((true, "95", "keyAnn"), (annAtBo.Variables.GetBool("muted"), annAtBo.Variables.GetText("ver"), annAtBo.Variables.GetText("fbID")));
        // The writer gets no event for the change, though the new value is in place on her own
        // user.
        Assert.DoesNotContain(ann.Log, l => l.StartsWith("UserVariables", StringComparison.Ordinal));
        Assert.Equal(true, ann.Client.MySelf!.Variables.GetBool("muted"));
    }

    [Fact]
    public async Task Refused_joins_and_creations_answer_with_the_servers_text()
    {
        var ivy = await LogInAsync("Ivy");
        var bo = await LogInAsync("Bo");
        // Both players end up in their own game room that has not started, which sets up the
        // refusals that follow.
        var ivysRoom = await OpenRoomAsync(ivy, bo);
        var bosRoom = await OpenRoomAsync(bo, ivy);

        ivy.Client.JoinRoom(987654);
        await UntilAsync(() => ivy.Saw("JoinError Room does not exist"), "the unknown room's refusal");
        bo.Client.JoinRoom(ivysRoom.Id, asSpectator: true);
        await UntilAsync(() => bo.Saw("JoinError You are already in a game room"), "the second game room's refusal");
        // Bo has to leave his room first, or the next attempt would be refused for being in a game
        // room and not for watching too early.
        bo.Client.LeaveRoom(bosRoom);
        await UntilAsync(() => bo.Saw("Left Bo"), "Bo leaving his room");
        bo.Client.JoinRoom(ivysRoom.Id, asSpectator: true);
        await UntilAsync(() => bo.Saw("JoinError This game cannot be watched"), "the pre-game spectator's refusal");
        ivy.Client.CreateRoom(new RoomCreationSettings { Name = "Bos Room" });
        await UntilAsync(() => ivy.Saw("CreateError A room is named after its creator"), "the creation's refusal");
        // A name of her own gets past the naming check, which comes first: "Bos Room" was refused
        // for its name although Ivy already had a room waiting. Now that waiting room is the
        // reason.
        ivy.Client.CreateRoom(new RoomCreationSettings { Name = "Ivy-3" });
        await UntilAsync(() => ivy.Saw("CreateError You already have a room waiting for players"), "the second room's refusal");
    }

    [Fact]
    public async Task The_apps_disconnect_is_lost_as_manual_and_a_second_login_ends_the_first_connection()
    {
        var ann = await LogInAsync("Ann");
        var bo = await LogInAsync("Bo");

        bo.Client.Disconnect();
        // True at once, before a dispatch; the "Lost manual" event comes only with the next one.
        Assert.False(bo.Client.IsConnected);
        await UntilAsync(() => bo.Saw("Lost manual") && ann.Saw("Left Bo"), "Bo's disconnect");

        var again = Connect("Ann", Register("Ann"));
        again.Client.Login("Ann", "", "Dorvel");
        // The first connection gets the same "unknown" reason as a connection that was simply cut.
        // Both clients hold the same user id, so the second login takes over the user and does not
        // add another.
        await UntilAsync(() => again.Saw("Login Ann") && ann.Saw("Lost unknown"), "the second login");
        Assert.Equal(ann.Client.MySelf!.Id, again.Client.MySelf!.Id);
    }

    [Fact]
    public async Task A_moderator_message_reaches_its_player_and_a_kick_ends_a_connection_as_kick()
    {
        var ann = await LogInAsync("Ann");
        var bo = await LogInAsync("Bo");

        await SendModeratorMessageAsync("Ann", "Mind your language");
        await KickAsync("Bo", "Bye");
        await UntilAsync(() => ann.Saw("Moderator Mind your language") && bo.Saw("Lost kick") && ann.Saw("Left Bo"), "the moderators' doings");

        // A moderator message has no sender, so code handling it must cope with null.
        Assert.Null(ann.Events.Single(e => e.Kind == GameServerEventKind.ModeratorMessage).Sender);
        Assert.False(bo.Client.IsConnected);
    }

    [Fact]
    public async Task The_lag_monitor_measures_at_its_interval_and_buddies_need_a_login()
    {
        var early = Connect("Bo", Register("Bo"));
        // Sent before the socket is open and before the login: it waits for the socket and the server says why not.
        early.Client.InitBuddyList();
        early.Client.Login("Bo", "", "Dorvel");
        await UntilAsync(() => early.Saw("Login Bo"), "Bo's login");
        // The buddy request went out before the login and is answered first, so the server handles
        // a client's requests in the order they were sent.
        Assert.Equal(["Connected", "BuddyError Not logged in.", "Login Bo"], early.Log);

        var ann = await LogInAsync("Ann");
        // The interval is in seconds: advancing the virtual clock by 2000 ms is enough for a
        // measurement.
        ann.Client.EnableLagMonitor(true, 2);

        Clock.Advance(2000);
        await UntilAsync(() => ann.Saw("Lag"), "a lag measurement");
        // An unknown name brings an error and adds nothing, so the list fetched afterwards
        // contains only Bo.
        ann.Client.AddBuddy("Nobody");
        await UntilAsync(() => ann.Saw("BuddyError No player of that name"), "the unknown buddy refused");
        ann.Client.AddBuddy("Bo");
        await UntilAsync(() => ann.Saw("Buddy Bo"), "the buddy added");
        ann.Client.InitBuddyList();
        await UntilAsync(() => ann.Saw("Buddies Bo"), "the buddy list");

        Assert.True(ann.Client.IsBuddyListInitialized);
        Assert.Equal(["Bo"], ann.Client.BuddyList);
    }
}
