using System.Text;
using System.Text.Json;
using Cardroom.Engines.Dorvel;
using Cardroom.Engines.Gral;
using Cardroom.Engines.Vusk;
using Cardroom.Platform.Net;

namespace Cardroom.Bench.Fuzz;

/// <summary>
/// A game's state as recorded JSON (replays, the journal of a started room). Promises: the JSON reader of each game
/// gives that game's own state, the same state its PaktObject reader gives from the same text, or the documented
/// JsonException when the text is no JSON object; and a state written and read again is the same state.
/// </summary>
public sealed class StateCodecTarget : IFuzzTarget
{
    private static readonly string[] Cards = ["SA", "HK", "D10", "C2", "S10", "", "X9", "SA|HK|D10|", "Diamonds", "♠A", "H"];
    private readonly Game game;

    private StateCodecTarget(Game game) => this.game = game;

    /// <summary>The first game's state.</summary>
    public static StateCodecTarget Dorvel() => new(new Game(typeof(DorvelDO), () => new DorvelDO(),
        json => DorvelDO.newFromJsonString(json, null), o => DorvelDO.newFromPaktObject(o, null), s => s.ToPaktObject("HTS")));

    /// <summary>The second game's state.</summary>
    public static StateCodecTarget Vusk() => new(new Game(typeof(VuskDO), () => new VuskDO(),
        json => VuskDO.newFromJsonString(json, null), o => VuskDO.newFromPaktObject(o, null), s => ((VuskDO)s).ToPaktObject("HTS")));

    /// <summary>The third game's state.</summary>
    public static StateCodecTarget Gral() => new(new Game(typeof(GralDO), () => new GralDO(),
        json => GralDO.newFromJsonString(json, null), o => GralDO.newFromPaktObject(o, null), s => ((GralDO)s).ToPaktObject("HTS")));

    private sealed record Game(Type Type, Func<DorvelDO> Blank, Func<string, DorvelDO> FromJson, Func<PaktObject, DorvelDO> FromPakt, Func<DorvelDO, PaktObject> Write);

    /// <inheritdoc />
    public string LastInput { get; private set; } = "";

    /// <inheritdoc />
    public Finding? Run(Random random)
    {
        var state = RandomState(random);
        var json = state.ToJson();
        if (random.Next(3) == 0)
            json = Encoding.UTF8.GetString(FuzzJson.Mutate(random, Encoding.UTF8.GetBytes(json)));
        LastInput = FuzzText.Printable(json, 200);

        PaktObject? parsed = null;
        try
        {
            parsed = PaktObject.FromJson(json);
        }
        catch (JsonException)
        {
        }
        DorvelDO read;
        try
        {
            read = game.FromJson(json);
        }
        catch (JsonException)
        {
            return parsed is null ? null : Finding.Wrong("the JSON reader refused an object the PaktObject reader read", LastInput);
        }
        catch (Exception e)
        {
            return Finding.Undocumented(e, "JsonException", LastInput);
        }
        if (parsed is null)
            return Finding.Wrong("the JSON reader took text that is no JSON object", LastInput);
        if (read.GetType() != game.Type)
            return Finding.Wrong($"the JSON reader gave a {read.GetType().Name}, not a {game.Type.Name}, and dropped the game's own fields", LastInput);
        var viaPakt = game.FromPakt(parsed);
        var written = game.Write(read).ToJson();
        if (written != game.Write(viaPakt).ToJson())
            return Finding.Wrong("the JSON reader and the PaktObject reader gave different states", LastInput);
        var again = game.Write(game.FromJson(written)).ToJson();
        return again == written ? null : Finding.Wrong("a state written and read again changed", LastInput);
    }

    // Every key the game writes, each with a value of its own kind (now and then of another).
    private PaktObject RandomState(Random r)
    {
        var keys = game.Write(game.Blank());
        var state = new PaktObject(keys.Count);
        for (var i = 0; i < keys.Count; i++)
        {
            var type = keys.TypeAt(i);
            if (r.Next(20) == 0)
                type = (PaktType)r.Next(3);
            var key = keys.KeyAt(i);
            switch (type)
            {
                case PaktType.Int: state.PutInt(key, r.Next(4) == 0 ? r.Next(int.MinValue, int.MaxValue) : r.Next(-2, 60)); break;
                case PaktType.Bool: state.PutBool(key, r.Next(2) == 0); break;
                default: state.PutText(key, r.Next(3) == 0 ? FuzzJson.Text(r, 8) : Cards[r.Next(Cards.Length)]); break;
            }
        }
        return state;
    }

    /// <inheritdoc />
    public void Dispose()
    {
    }
}
