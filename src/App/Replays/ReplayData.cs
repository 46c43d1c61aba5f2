namespace Cardroom.App.Replays;

/// <summary>One recorded game. Its rounds, steps and result come with the replay recorder.</summary>
public sealed class ReplayData
{
    /// <summary>The recorded game's id.</summary>
    public string game_id = "";

    /// <summary>An empty entry, then the names of seats 1 to 4.</summary>
    public List<string> players = ["", "", "", "", ""];
}
