namespace Cardroom.Bench.Load;

/// <summary>One or more players of a bot process, driven by one loop thread.</summary>
internal interface IBot
{
    /// <summary>Whether the bot is set up (playing or chatting) or has given up.</summary>
    bool IsSettled { get; }

    /// <summary>Whether, after the cut, the bot is back where it was (or was nowhere it must go back to).</summary>
    bool HasResumed { get; }

    /// <summary>Whether the bot's resumption is checked at all (it was playing or chatting at the cut).</summary>
    bool MustResume { get; }

    /// <summary>Connections the bot holds.</summary>
    int Connections { get; }

    /// <summary>Runs the bot's clients and tables once, at stopwatch time <paramref name="now"/>.</summary>
    void Step(long now, BotMeasures measures);

    /// <summary>Drops every connection of the bot at once and starts coming back.</summary>
    void Cut(long now);

    /// <summary>Notes as errors whatever the bot has left undone at the end.</summary>
    void Finish(long now);
}
