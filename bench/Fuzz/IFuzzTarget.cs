namespace Cardroom.Bench.Fuzz;

/// <summary>
/// One kind of outside input and the promises made about it. A worker thread makes its own instance (its own folder,
/// its own backend) and runs inputs on it one after the other.
/// </summary>
public interface IFuzzTarget : IDisposable
{
    /// <summary>The input being run, readable, for the report when an exception escapes it.</summary>
    string LastInput { get; }

    /// <summary>Draws one input from <paramref name="random"/>, feeds it in, and checks the promises: null when they all
    /// held, else what broke. An exception that escapes counts as a crash.</summary>
    Finding? Run(Random random);
}
