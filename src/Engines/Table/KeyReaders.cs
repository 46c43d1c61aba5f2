namespace Cardroom.Engines.Table;

/// <summary>Which states read a key of a state's key table.</summary>
internal enum KeyReaders
{
    /// <summary>The state that declares the key and every state derived from it.</summary>
    Every,

    /// <summary>Only the state that declares the key; the derived states skip it.</summary>
    BaseOnly,

    /// <summary>No state: the key is written, never read back.</summary>
    None,
}
