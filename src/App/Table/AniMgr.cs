using System.Numerics;
using Cardroom.Platform.Scene;

namespace Cardroom.App.Table;

/// <summary>
/// The one tween queue through which every card and the dealer chip move. Requests for the same object run one
/// after another in request order, so a caller can queue a card's whole path at once; requests for different
/// objects run side by side. Each frame moves every action that may move by linear interpolation.
/// </summary>
public sealed class AniMgr : Component
{
    /// <summary>The one queue of the table, set at start.</summary>
    public static AniMgr? instance { get; private set; }

    /// <summary>The queued actions in request order.</summary>
    public List<AniAction> aniList = new();

    /// <summary>Name of an object whose tweens are logged; empty logs nothing.</summary>
    public string debugCardName = "";

    /// <summary>The queue that moves <paramref name="obj"/>: one among its ancestors, else the table's instance in the same scene.</summary>
    public static AniMgr? For(GameObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (obj.GetComponentInParent<AniMgr>() is { } own)
            return own;
        return instance is { IsDestroyed: false } i && i.GameObject.Scene == obj.Scene ? i : null;
    }

    /// <inheritdoc />
    protected override void Start()
    {
        instance = this;
        aniList = new List<AniAction>();
        debugCardName = "";
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    /// <summary>Moves <paramref name="objectToMove"/> to <paramref name="endPos"/> over <paramref name="duration"/> seconds.</summary>
    public void MoveOverSeconds(GameObject objectToMove, Vector3 endPos, float duration) =>
        Queue(nameof(MoveOverSeconds), new AniAction(objectToMove, endPos, duration), null);

    /// <summary>The same move, after <paramref name="startDelay"/> seconds.</summary>
    public void MoveOverSecondsAfterSeconds(GameObject objectToMove, Vector3 endPos, float duration, float startDelay) =>
        Queue(nameof(MoveOverSecondsAfterSeconds), new AniAction(objectToMove, endPos, duration, startDelay), null);

    /// <summary>Moves and scales <paramref name="objectToMove"/> to <paramref name="endPos"/> and <paramref name="endScale"/>.</summary>
    public void MoveAndScaleOverSeconds(GameObject objectToMove, Vector3 endPos, Vector3 endScale, float duration) =>
        Queue(nameof(MoveAndScaleOverSeconds), new AniAction(objectToMove, endPos, duration, endScale), endScale.ToString());

    /// <summary>The same move and scale, after <paramref name="startDelay"/> seconds.</summary>
    public void MoveAndScaleOverSecondsAfterSeconds(GameObject objectToMove, Vector3 endPos, Vector3 endScale, float duration, float startDelay) =>
        Queue(nameof(MoveAndScaleOverSecondsAfterSeconds), new AniAction(objectToMove, endPos, duration, endScale, startDelay), endScale.ToString());

    /// <summary>Moves and turns <paramref name="objectToMove"/> to <paramref name="endPos"/> and <paramref name="endRotation"/>.</summary>
    public void MoveAndRotateOverSeconds(GameObject objectToMove, Vector3 endPos, Quaternion endRotation, float duration) =>
        Queue(nameof(MoveAndRotateOverSeconds), new AniAction(objectToMove, endPos, duration, endRotation), endRotation.ToString());

    /// <summary>The same move and turn, after <paramref name="startDelay"/> seconds.</summary>
    public void MoveAndRotateOverSecondsAfterSeconds(GameObject objectToMove, Vector3 endPos, Quaternion endRotation, float duration, float startDelay) =>
        Queue(nameof(MoveAndRotateOverSecondsAfterSeconds), new AniAction(objectToMove, endPos, duration, endRotation, startDelay), endRotation.ToString());

    /// <summary>Drops every queued action where it stands.</summary>
    public void reset() => aniList = new List<AniAction>();

    /// <summary>Whether any action is queued.</summary>
    public bool isAniPending() => aniList.Count > 0;

    /// <summary>Removes every queued action whose object has the name of <paramref name="obj"/>.</summary>
    public void removeAnimationForObj(GameObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        aniList.RemoveAll(a => a.obj.Name == obj.Name);
    }

    /// <summary>Removes every queued action of exactly <paramref name="obj"/> (not of its copies), so a new path replaces the old one.</summary>
    public void removeAnimationsOf(GameObject obj) => aniList.RemoveAll(a => a.obj == obj);

    /// <inheritdoc />
    protected override void Update()
    {
        if (aniList.Count == 0)
            return;
        var now = AniAction.EngineTime(GameObject);
        var frame = (float)(Host.FrameTime / 1000.0);
        var movedThisFrame = new HashSet<GameObject>();
        foreach (var action in aniList.ToList())
        {
            if (action.obj.IsDestroyed)
            {
                // The rest waits for the next frame, as the queue has always done after dropping a gone object.
                action.endded = true;
                aniList.Remove(action);
                return;
            }
            if (!action.started && movedThisFrame.Contains(action.obj))
                continue;
            if (action.startDelay > 0)
            {
                action.startDelay = Math.Max(0, action.startDelay - frame);
                action.startTime = now;
                continue;
            }
            if (action.elapsedTime < action.duration)
            {
                Move(action, now);
                action.elapsedTime += frame;
                movedThisFrame.Add(action.obj);
            }
            else
            {
                Finish(action);
            }
        }
        aniList.RemoveAll(a => a.endded);
    }

    private void Move(AniAction action, float now)
    {
        var t = action.obj.Transform;
        if (!action.started)
        {
            action.started = true;
            action.startPosition = t.Position;
            if (action.changeScale)
                action.startScale = t.LocalScale;
            if (action.rotate)
                action.startRotation = t.Rotation;
        }
        var progress = Math.Clamp((now - action.startTime) / action.duration, 0, 1);
        t.Position = action.startPosition + (action.endPosition - action.startPosition) * progress;
        if (action.changeScale)
            t.LocalScale = action.startScale + (action.endScale - action.startScale) * progress;
        if (action.rotate)
            t.Rotation = Rotation.Nlerp(action.startRotation, action.endRotation, progress);
        DebugFrame(action);
    }

    private static void Finish(AniAction action)
    {
        var t = action.obj.Transform;
        t.Position = action.endPosition;
        if (action.changeScale)
            t.LocalScale = action.endScale;
        if (action.rotate)
            t.Rotation = action.endRotation;
        action.endded = true;
    }

    private void Queue(string operation, AniAction action, string? extra)
    {
        if (debugCardName.Length > 0 && action.obj.Name == debugCardName)
            Host.Log.Log($"AniMgr-Debug {operation}: {action.obj.Name} - {action.endPosition}" + (extra is null ? "" : " - " + extra));
        aniList.Add(action);
    }

    private void DebugFrame(AniAction action)
    {
        if (debugCardName.Length == 0 || action.obj.Name != debugCardName)
            return;
        Host.Log.Log($"AniMgr-Debug: {action.obj.Name} - M - {action.endPosition}");
        if (action.changeScale)
            Host.Log.Log($"AniMgr-Debug: {action.obj.Name} - S - {action.endScale}");
        if (action.rotate)
            Host.Log.Log($"AniMgr-Debug: {action.obj.Name} - R - {action.endRotation}");
    }
}
