/*
 * Turns a replay record into JSON text by naming each property by hand, with no reflection, so the
 * order of the calls is the order of the keys and a new property appears only once a call is
 * added. Write opens the root object and passes the nested parts to Object, List and Texts, which
 * write the name, the brackets and the null case. The callbacks they are given write only the
 * properties inside braces that are already open.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Cardroom.Engines.Replays;

/// <summary>The indented JSON form of a record: every property in declaration order, absent texts and objects as null.</summary>
internal static class ReplayJson
{
    public static string Write(ReplayData data)
    {
        using var buffer = new MemoryStream();
        // The inner block disposes the writer, which flushes its pending output into the buffer;
        // reading the buffer before that would give cut-off JSON.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("game_id", data.game_id);
            w.WriteNumber("play_count", data.play_count);
            // The round-trip format keeps all seven fraction digits and ends in "Z" only for a UTC
            // date, so an unset date gives "0001-01-01T00:00:00.0000000".
            w.WriteString("date", data.date.ToString("o", CultureInfo.InvariantCulture));
            Texts(w, "players", data.players);
            Texts(w, "playerIDs", data.playerIDs);
            Object(w, "game_settings", data.game_settings, static (w, s) => w.WriteString("trump_suit", s.trump_suit));
            List(w, "rounds", data.rounds, WriteRound);
            Object(w, "game_result", data.game_result, static (w, r) =>
            {
                w.WriteNumber("winning_team", r.winning_team);
                w.WriteNumber("team1Score", r.team1Score);
                w.WriteNumber("team2Score", r.team2Score);
                w.WriteBoolean("completed", r.completed);
            });
            w.WriteNumber("version", data.version);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static void WriteRound(Utf8JsonWriter w, Round round)
    {
        w.WriteNumber("round_number", round.round_number);
        Object(w, "round_info", round.round_info, static (w, i) =>
        {
            w.WriteString("dealer", i.dealer);
            Texts(w, "bidding_order", i.bidding_order);
        });
        List(w, "replay_steps", round.replay_steps, static (w, s) =>
        {
            w.WriteNumber("step_number", s.step_number);
            w.WriteString("player", s.player);
            // The update is already JSON, but it goes out as an escaped string, not as a nested
            // object.
            w.WriteString("stepString", s.stepString);
            Object(w, "action", s.action, static (w, a) =>
            {
                w.WriteString("type", a.type);
                w.WriteNumber("bid", a.bid);
                w.WriteString("playCard", a.playCard);
                w.WriteBoolean("bidAccepted", a.bidAccepted);
                w.WriteBoolean("bidRejected", a.bidRejected);
            });
            w.WriteString("game_state", s.game_state);
        });
        w.WriteNumber("t1Score", round.t1Score);
        w.WriteNumber("t2Score", round.t2Score);
        w.WriteNumber("t1Bid", round.t1Bid);
        w.WriteNumber("t2Bid", round.t2Bid);
    }

    private static void Texts(Utf8JsonWriter w, string name, List<string>? texts)
    {
        if (texts is null)
        {
            w.WriteNull(name);
            return;
        }
        w.WriteStartArray(name);
        foreach (var text in texts)
            w.WriteStringValue(text);
        w.WriteEndArray();
    }

    /// <summary>
    /// The two type arguments select the System delegate, not this namespace's own Action class.
    /// </summary>
    private static void Object<T>(Utf8JsonWriter w, string name, T? value, Action<Utf8JsonWriter, T> body) where T : class
    {
        if (value is null)
        {
            w.WriteNull(name);
            return;
        }
        w.WriteStartObject(name);
        body(w, value);
        w.WriteEndObject();
    }

    /// <summary>
    /// A null list becomes null and an empty one []. Items must not be null, because the callbacks
    /// read their properties unchecked.
    /// </summary>
    private static void List<T>(Utf8JsonWriter w, string name, List<T>? items, Action<Utf8JsonWriter, T> body) where T : class
    {
        if (items is null)
        {
            w.WriteNull(name);
            return;
        }
        w.WriteStartArray(name);
        foreach (var item in items)
        {
            w.WriteStartObject();
            body(w, item);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }
}
