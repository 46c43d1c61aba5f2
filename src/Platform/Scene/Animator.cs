namespace Cardroom.Platform.Scene;

/// <summary>
/// A small state machine on an object: bool parameters, triggers, named states that play over time and
/// transitions between them. With a <see cref="VisibilityParameter"/> (panels use "showScreen") the object is
/// drawn and hit only while that bool is true; it stays active, so its components keep running.
/// </summary>
public sealed class Animator : Component
{
    private Dictionary<string, bool> bools = new(StringComparer.Ordinal);
    private HashSet<string> triggers = new(StringComparer.Ordinal);
    private Dictionary<string, AnimatorState> states = new(StringComparer.Ordinal);
    private List<AnimatorTransition> transitions = new();
    private double stateTimeMs;

    /// <summary>The bool parameter that shows the object while true and hides it while false; none by default.</summary>
    public string? VisibilityParameter { get; set; }

    /// <summary>Whether the animator keeps its object from being drawn and hit.</summary>
    public bool HidesObject => VisibilityParameter is { } p && !GetBool(p);

    /// <summary>The state playing now, or null before any.</summary>
    public string? CurrentState { get; private set; }

    /// <summary>Progress of the current state from 0 to 1 (1 for a state without duration).</summary>
    public float NormalizedTime =>
        CurrentState is { } name && states.TryGetValue(name, out var s) && s.DurationMs > 0
            ? (float)Math.Min(1, stateTimeMs / s.DurationMs)
            : 1;

    /// <summary>Adds or replaces a named state.</summary>
    public Animator AddState(AnimatorState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        states[state.Name] = state;
        return this;
    }

    /// <summary>Adds a transition, checked every frame in the order added.</summary>
    public Animator AddTransition(AnimatorTransition transition)
    {
        ArgumentNullException.ThrowIfNull(transition);
        transitions.Add(transition);
        return this;
    }

    /// <summary>Whether a state of that name exists.</summary>
    public bool HasState(string name) => states.ContainsKey(name);

    /// <summary>The bool parameter <paramref name="name"/> (false when never set).</summary>
    public bool GetBool(string name) => bools.TryGetValue(name, out var v) && v;

    /// <summary>Sets the bool parameter <paramref name="name"/>; transitions on it follow at once.</summary>
    public void SetBool(string name, bool value)
    {
        bools[name] = value;
        EvaluateTransitions();
    }

    /// <summary>Sets the trigger <paramref name="name"/>; it stays set until a transition consumes it or it is reset.</summary>
    public void SetTrigger(string name)
    {
        triggers.Add(name);
        EvaluateTransitions();
    }

    /// <summary>Clears the trigger <paramref name="name"/>.</summary>
    public void ResetTrigger(string name) => triggers.Remove(name);

    /// <summary>Whether the trigger <paramref name="name"/> is set.</summary>
    public bool IsTriggerSet(string name) => triggers.Contains(name);

    /// <summary>Plays the state <paramref name="name"/> from its beginning; an unknown name is logged and ignored.</summary>
    public void Play(string name)
    {
        if (!states.TryGetValue(name, out var state))
        {
            if (GameObject.Scene is { } scene)
                scene.Host.Log.Warning($"Animator: no state '{name}' on '{GameObject.Name}'");
            return;
        }
        CurrentState = name;
        stateTimeMs = 0;
        state.Apply?.Invoke(GameObject, state.DurationMs > 0 ? 0 : 1);
    }

    /// <summary>Whether the state <paramref name="name"/> is playing now.</summary>
    public bool IsInState(string name) => CurrentState == name;

    /// <inheritdoc />
    protected internal override void Update()
    {
        EvaluateTransitions();
        if (CurrentState is not { } name || !states.TryGetValue(name, out var state) || state.DurationMs <= 0)
            return;
        if (stateTimeMs >= state.DurationMs)
            return;
        stateTimeMs = Math.Min(state.DurationMs, stateTimeMs + Host.FrameTime);
        state.Apply?.Invoke(GameObject, (float)(stateTimeMs / state.DurationMs));
        if (stateTimeMs >= state.DurationMs && state.Next is { } next)
            Play(next);
    }

    /// <inheritdoc />
    protected internal override void OnCloned(CloneMap map)
    {
        bools = new Dictionary<string, bool>(bools, StringComparer.Ordinal);
        triggers = new HashSet<string>(triggers, StringComparer.Ordinal);
        states = new Dictionary<string, AnimatorState>(states, StringComparer.Ordinal);
        transitions = new List<AnimatorTransition>(transitions);
    }

    private void EvaluateTransitions()
    {
        foreach (var t in transitions)
        {
            if (t.From is not null && t.From != CurrentState)
                continue;
            if (t.IsTrigger)
            {
                if (!triggers.Remove(t.Parameter))
                    continue;
            }
            else if (GetBool(t.Parameter) != t.Value || CurrentState == t.To)
                continue;
            Play(t.To);
            return;
        }
    }
}
