namespace Cardroom.Engines.Vusk;

/// <summary>The authority of a single-player Vusk game.</summary>
public class VuskServer
{
    /// <summary>Full Pass: out of the auction.</summary>
    public const int VUSK_BID_FULLPASS = 1;

    /// <summary>Pass.</summary>
    public const int VUSK_BID_PASS = 2;

    /// <summary>The lowest number call.</summary>
    public const int VUSK_BID_MIN = 8;

    /// <summary>"Double 13": a target of 13 at double value.</summary>
    public const int VUSK_BID_DOUBLE13 = 14;

    /// <summary>No raise has been asked in this game yet.</summary>
    public const int BUST_DONOTHING = 0;

    /// <summary>An opponent of the declarer must answer the raise.</summary>
    public const int BUST_REQUIRED = 1;

    /// <summary>The declarer's side is only shown the raise.</summary>
    public const int BUST_DISPLAYONLY = 2;

    /// <summary>The seat accepted the raise.</summary>
    public const int BUST_ACCEPTED = 10;

    /// <summary>The seat rejected the raise.</summary>
    public const int BUST_REJECTED = 11;
}
