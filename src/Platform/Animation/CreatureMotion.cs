using System.Runtime.InteropServices;
using System.Numerics;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Platform.Animation;

/// <summary>Which local value of a part a motion channel sways.</summary>
public enum MotionProperty
{
    /// <summary>Offset in local units.</summary>
    Position,
    /// <summary>Turn in degrees about the part's own axes (Z, then X, then Y).</summary>
    Rotation,
    /// <summary>Fraction added to the part's scale (0.05 swells it by 5 %).</summary>
    Scale,
}

/// <summary>
/// One sine-wave sway of one part of a creature, as data: which part (a descendant found by name),
/// which value, how far and how often, and when it plays — in which animator states and how
/// strongly for a float parameter.
/// </summary>
public sealed class MotionChannel
{
    /// <summary>Name of the part; the first descendant of that name, searched depth-first.</summary>
    public string Part { get; set; } = "";

    public MotionProperty Property { get; set; }

    /// <summary>The sway's reach on each axis at full strength.</summary>
    public Vector3 Amplitude { get; set; }

    /// <summary>Cycles per second at full strength.</summary>
    public float Frequency { get; set; } = 1f;

    /// <summary>Where in its cycle the sway starts, in cycles (0.5 is opposite).</summary>
    public float Phase { get; set; }

    /// <summary>The states (on the motion's layer) it plays in; empty for all the time.</summary>
    public string[] States { get; set; } = Array.Empty<string>();

    /// <summary>A float parameter that scales reach and frequency (a walking speed); null for none.</summary>
    public string? StrengthParameter { get; set; }

    /// <summary>The parameter's value at which the sway is as written.</summary>
    public float StrengthReference { get; set; } = 1f;
}

/// <summary>The standard sways of a creature built from primitives.</summary>
public static class CreatureMotions
{
    /// <summary>The body bobbing twice per stride while walking, more and faster with the "speed" parameter.</summary>
    public static MotionChannel BodyBob(string part = "Body", string state = "Walk", string? speedParameter = "speed") => new()
    {
        Part = part,
        Property = MotionProperty.Position,
        Amplitude = new Vector3(0, 0.06f, 0),
        Frequency = 2.4f,
        States = new[] { state },
        StrengthParameter = speedParameter,
    };

    /// <summary>Slow swelling of the body while standing.</summary>
    public static MotionChannel Breathing(string part = "Body", string state = "Idle") => new()
    {
        Part = part,
        Property = MotionProperty.Scale,
        Amplitude = new Vector3(0.03f, 0.04f, 0.03f),
        Frequency = 0.35f,
        States = new[] { state },
    };

    /// <summary>A wing beating up and down about its length; the other wing is the mirror (side −1).</summary>
    public static MotionChannel WingFlap(string part, float side, float degrees = 25f, float frequency = 1.5f) => new()
    {
        Part = part,
        Property = MotionProperty.Rotation,
        Amplitude = new Vector3(0, 0, degrees * side),
        Frequency = frequency,
    };

    /// <summary>The tail swinging from side to side all the time.</summary>
    public static MotionChannel TailSway(string part = "Tail", float degrees = 15f) => new()
    {
        Part = part,
        Property = MotionProperty.Rotation,
        Amplitude = new Vector3(0, degrees, 0),
        Frequency = 0.5f,
    };
}

/// <summary>
/// Procedural motion of a creature's parts, driven by its animator: each <see cref="MotionChannel"/>
/// sways one named part while the animator plays one of the channel's states, fading in and out over
/// <see cref="BlendSeconds"/> so a switch between walking and standing does not jump. Parts are moved
/// relative to the pose they had when the motion started, and the channels of one part add up.
/// </summary>
public sealed class CreatureMotion : Behaviour
{
    private List<Channel>? _bound;
    private Dictionary<Transform, Rest> _rest = new();
    private HashSet<string> _reported = new();

    private sealed class Channel
    {
        public required MotionChannel Data;
        public required Transform Part;
        public float Weight;
        public float Cycle;
    }

    private struct Rest
    {
        public Vector3 Position;
        public Quaternion Rotation;
        public Vector3 Scale;
        public Vector3 Offset, Turn, Swell;
    }

    /// <summary>The channels; change them before the motion starts (or call <see cref="Rebind"/>).</summary>
    public List<MotionChannel> Channels { get; set; } = new();

    /// <summary>The animator whose states and parameters drive the channels; the one on this object when unset.</summary>
    public Animator? Animator { get; set; }

    /// <summary>The animator layer whose current state the channels' states are matched against.</summary>
    public int Layer { get; set; }

    public float BlendSeconds { get; set; } = 0.25f;

    /// <summary>Finds the parts again and takes their present pose as the rest pose.</summary>
    public void Rebind()
    {
        Restore();
        _bound = null;
    }

    internal void Step(float dt)
    {
        _bound ??= Bind();
        var animator = Animator ??= GetComponent<Animator>();
        string? state = null;
        if (animator is { Controller: not null } && Layer < animator.LayerCount)
            state = animator.GetCurrentAnimatorStateInfo(Layer).Name;

        // reset in place: a copy of the keys every frame for every creature would be garbage
        foreach (var part in _rest.Keys)
        {
            ref var r = ref CollectionsMarshal.GetValueRefOrNullRef(_rest, part);
            r.Offset = r.Turn = r.Swell = Vector3.Zero;
        }
        float fade = BlendSeconds > 0 ? dt / BlendSeconds : 1f;
        foreach (var c in _bound)
        {
            var data = c.Data;
            bool on = data.States.Length == 0 || (state is not null && Array.IndexOf(data.States, state) >= 0);
            c.Weight = Math.Clamp(c.Weight + (on ? fade : -fade), 0f, 1f);
            float strength = Strength(animator, data);
            c.Cycle += dt * data.Frequency * strength;
            c.Cycle -= MathF.Floor(c.Cycle);
            if (c.Weight <= 0) continue;
            var value = data.Amplitude * (MathF.Sin(2 * MathF.PI * (c.Cycle + data.Phase)) * c.Weight * strength);
            var r = _rest[c.Part];
            switch (data.Property)
            {
                case MotionProperty.Position: r.Offset += value; break;
                case MotionProperty.Rotation: r.Turn += value; break;
                default: r.Swell += value; break;
            }
            _rest[c.Part] = r;
        }
        foreach (var (part, r) in _rest)
        {
            if (part.IsDestroyed) continue;
            part.LocalPosition = r.Position + r.Offset;
            part.LocalRotation = r.Rotation * Rotations.FromEuler(r.Turn);
            part.LocalScale = r.Scale * (Vector3.One + r.Swell);
        }
    }

    protected override void OnEnable() => AnimationSystem.For(Runtime).Add(this);

    protected override void OnDisable()
    {
        AnimationSystem.For(Runtime).Remove(this);
        Restore();
        _bound = null;
    }

    private protected override void ResetAfterClone()
    {
        base.ResetAfterClone();
        _bound = null;
        _rest = new Dictionary<Transform, Rest>();
        _reported = new HashSet<string>();
        Channels = Channels.ToList();
    }

    private List<Channel> Bind()
    {
        _rest.Clear();
        var list = new List<Channel>();
        foreach (var data in Channels)
        {
            var part = FindPart(Transform, data.Part);
            if (part is null)
            {
                Report($"Creature motion of '{Name}' found no part named '{data.Part}'.");
                continue;
            }
            if (!_rest.ContainsKey(part))
                _rest[part] = new Rest { Position = part.LocalPosition, Rotation = part.LocalRotation, Scale = part.LocalScale };
            list.Add(new Channel { Data = data, Part = part });
        }
        return list;
    }

    private float Strength(Animator? animator, MotionChannel data)
    {
        if (data.StrengthParameter is null) return 1f;
        if (animator is null || !animator.HasParameter(data.StrengthParameter))
        {
            Report($"Creature motion of '{Name}' follows parameter '{data.StrengthParameter}', which its animator does not have.");
            return 1f;
        }
        float reference = data.StrengthReference != 0 ? data.StrengthReference : 1f;
        return MathF.Max(0, animator.GetFloat(data.StrengthParameter) / reference);
    }

    private void Report(string message)
    {
        if (_reported.Add(message)) Runtime.Log.Error(message);
    }

    private void Restore()
    {
        foreach (var (part, r) in _rest)
        {
            if (part.IsDestroyed) continue;
            part.LocalPosition = r.Position;
            part.LocalRotation = r.Rotation;
            part.LocalScale = r.Scale;
        }
        _rest.Clear();
    }

    private static Transform? FindPart(Transform root, string name)
    {
        foreach (var child in root.Children)
        {
            if (child.SceneObject.Name == name) return child;
            var deeper = FindPart(child, name);
            if (deeper is not null) return deeper;
        }
        return null;
    }
}
