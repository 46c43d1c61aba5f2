using Cardroom.Engines.Dorvel;
using Cardroom.Platform.Net;

namespace Cardroom.Engines.Table;

/// <summary>
/// An authority's publication handed over unwritten inside one process: the authority's state and the scope of it
/// that is published, at the moment of the call. A seat copies it into its own state at once (it must not keep the
/// state); only what wants the written object gets one. <see cref="Number"/> tells publications of one transport apart.
/// </summary>
public readonly struct StatePublication
{
    internal StatePublication(DorvelDO state, string scope, long number)
    {
        State = state;
        Scope = scope;
        Number = number;
    }

    /// <summary>The authority's state, live: read it during the call only.</summary>
    public DorvelDO State { get; }

    /// <summary>The groups published (H, T, S).</summary>
    public string Scope { get; }

    /// <summary>The publication's place among those of its transport.</summary>
    public long Number { get; }

    /// <summary>Does what merging the written publication into <paramref name="target"/> does, with the keys that
    /// <paramref name="target"/>'s kind of state reads.</summary>
    public void MergeInto(DorvelDO target)
    {
        ArgumentNullException.ThrowIfNull(target);
        target.Keys.Copy(State, target, Scope);
    }

    /// <summary>The publication as the authority would write it.</summary>
    public PaktObject ToPaktObject() => State.Keys.Write(State, Scope);
}
