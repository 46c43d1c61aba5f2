using System.Numerics;
using Cardroom.Platform.Scene;

namespace Cardroom.App.Table;

/// <summary>
/// One queued tween of <see cref="AniMgr"/>: an object moving to a world position over a duration, optionally
/// after a delay, optionally scaling or turning on the way. Progress is measured from <see cref="startTime"/>,
/// the end is decided by the summed frame times in <see cref="elapsedTime"/>.
/// </summary>
public sealed class AniAction
{
    /// <summary>The object that moves.</summary>
    public GameObject obj;

    /// <summary>Target world position.</summary>
    public Vector3 endPosition;

    /// <summary>World position when the tween began to move.</summary>
    public Vector3 startPosition;

    /// <summary>Rotation when the tween began to move (read only when <see cref="rotate"/>).</summary>
    public Quaternion startRotation = Quaternion.Identity;

    /// <summary>Target rotation.</summary>
    public Quaternion endRotation = Quaternion.Identity;

    /// <summary>Length of the tween in seconds.</summary>
    public float duration;

    /// <summary>Sum of the frame times, in seconds, of the frames in which it moved.</summary>
    public float elapsedTime;

    /// <summary>The engine time, in seconds, from which its progress is measured.</summary>
    public float startTime;

    /// <summary>It has begun moving.</summary>
    public bool started;

    /// <summary>It has reached its end values (or its object is gone) and leaves the queue.</summary>
    public bool endded;

    /// <summary>Seconds still to wait before it may move.</summary>
    public float startDelay;

    /// <summary>Target local scale.</summary>
    public Vector3 endScale;

    /// <summary>Local scale when the tween began to move (read only when <see cref="changeScale"/>).</summary>
    public Vector3 startScale;

    /// <summary>The tween also scales.</summary>
    public bool changeScale;

    /// <summary>The tween also turns.</summary>
    public bool rotate;

    /// <summary>A move of <paramref name="obj"/> to <paramref name="endPosition"/> over <paramref name="duration"/> seconds, measured from now.</summary>
    public AniAction(GameObject obj, Vector3 endPosition, float duration)
    {
        this.obj = obj ?? throw new ArgumentNullException(nameof(obj));
        this.endPosition = endPosition;
        this.duration = duration;
        startPosition = obj.Transform.Position;
        startScale = obj.Transform.LocalScale;
        startTime = EngineTime(obj);
    }

    /// <summary>A move that waits <paramref name="startDelay"/> seconds first.</summary>
    public AniAction(GameObject obj, Vector3 endPosition, float duration, float startDelay)
        : this(obj, endPosition, duration) => this.startDelay = startDelay;

    /// <summary>A move that also scales to <paramref name="endScale"/>.</summary>
    public AniAction(GameObject obj, Vector3 endPosition, float duration, Vector3 endScale)
        : this(obj, endPosition, duration)
    {
        this.endScale = endScale;
        changeScale = true;
    }

    /// <summary>A move that also scales to <paramref name="endScale"/>, after <paramref name="startDelay"/> seconds.</summary>
    public AniAction(GameObject obj, Vector3 endPosition, float duration, Vector3 endScale, float startDelay)
        : this(obj, endPosition, duration, endScale) => this.startDelay = startDelay;

    /// <summary>A move that also turns to <paramref name="endRotation"/>.</summary>
    public AniAction(GameObject obj, Vector3 endPosition, float duration, Quaternion endRotation)
        : this(obj, endPosition, duration)
    {
        this.endRotation = endRotation;
        rotate = true;
    }

    /// <summary>A move that also turns to <paramref name="endRotation"/>, after <paramref name="startDelay"/> seconds.</summary>
    public AniAction(GameObject obj, Vector3 endPosition, float duration, Quaternion endRotation, float startDelay)
        : this(obj, endPosition, duration, endRotation) => this.startDelay = startDelay;

    /// <summary>The engine time, in seconds, of the host <paramref name="obj"/> runs in (0 outside a scene).</summary>
    internal static float EngineTime(GameObject obj) => (float)((obj.Scene?.Host.Clock.CurrentTime ?? 0) / 1000.0);
}
