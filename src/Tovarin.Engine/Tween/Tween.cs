using System.Numerics;
using Tovarin.Engine.Scene;
using Tovarin.Engine.Ui;

namespace Tovarin.Engine.Tween;

/// <summary>Something the tweener advances every frame: a single tween or a sequence.</summary>
public abstract class TweenBase
{
    internal Tweener? Owner;
    internal float Clock;
    private Ease _ease;

    public bool IsAlive { get; internal set; } = true;
    public bool IsComplete { get; internal set; }
    /// <summary>Advances with unscaled time (runs while the time scale is 0).</summary>
    public bool Unscaled { get; set; }
    public float Delay { get; set; }
    public event Action? Completed;

    /// <summary>A node this tween lives and dies with besides its target.</summary>
    public Node? Link { get; set; }

    public Ease Ease
    {
        get => _ease;
        set => _ease = value;
    }

    internal abstract bool TargetsGone { get; }
    public abstract float Duration { get; }

    /// <summary>Moves to <paramref name="time"/> seconds after this tween's start (delay excluded).</summary>
    internal abstract void Goto(float time);

    internal void FireCompleted()
    {
        IsComplete = true;
        Completed?.Invoke();
    }

    /// <summary>Stops the tween where it is, without its completion (or jumps to the end and completes).</summary>
    public void Kill(bool complete = false)
    {
        if (!IsAlive) return;
        if (complete && !IsComplete && !TargetsGone) Goto(Duration);
        IsAlive = false;
    }
}

/// <summary>A value moving from where it was when the tween started to an end value.</summary>
public sealed class Tween : TweenBase
{
    // A node's own value (the common case) is read and written here; any other value through the two actions.
    internal enum NodeValue { None, Position, LocalPosition, LocalY, Scale, Alpha }

    private readonly Action? _capture;
    private readonly Action<float>? _apply;
    private readonly NodeValue _value;
    private Vector2 _from;
    private readonly Vector2 _to;
    private readonly float _duration;
    private bool _started;

    internal Tween(Node? target, float duration, Action capture, Action<float> apply)
    {
        Target = target;
        _duration = Math.Max(0, duration);
        _capture = capture;
        _apply = apply;
    }

    internal Tween(Node target, float duration, NodeValue value, Vector2 to)
    {
        Target = target;
        _duration = Math.Max(0, duration);
        _value = value;
        _to = to;
    }

    public Node? Target { get; }
    public override float Duration => _duration;
    internal override bool TargetsGone => (Target?.IsDestroyed ?? false) || (Link?.IsDestroyed ?? false);

    internal override void Goto(float time)
    {
        if (IsComplete || time < 0) return;
        if (!_started)
        {
            _started = true;
            if (_value == NodeValue.None) _capture!();
            else _from = Read(Target!, _value);
        }
        var ease = Ease == Ease.Unset ? Owner?.DefaultEase ?? Ease.OutQuad : Ease;
        float t = _duration <= 0 ? 1 : Math.Min(time / _duration, 1);
        float k = Eases.Evaluate(ease, t);
        if (_value == NodeValue.None) _apply!(k);
        else Write(Target!, _value, _from, _to, k);
        if (t >= 1) FireCompleted();
    }

    private static Vector2 Read(Node node, NodeValue value) => value switch
    {
        NodeValue.Position => node.Position,
        NodeValue.LocalPosition => node.LocalPosition,
        NodeValue.LocalY => new Vector2(node.LocalY, 0),
        NodeValue.Scale => node.Scale,
        _ => new Vector2(NodeTweens.GetAlpha(node), 0),
    };

    private static void Write(Node node, NodeValue value, Vector2 from, Vector2 to, float k)
    {
        switch (value)
        {
            case NodeValue.Position: node.Position = NodeTweens.Lerp(from, to, k); break;
            case NodeValue.LocalPosition: node.LocalPosition = NodeTweens.Lerp(from, to, k); break;
            case NodeValue.LocalY: node.LocalY = NodeTweens.Lerp(from.X, to.X, k); break;
            case NodeValue.Scale: node.Scale = NodeTweens.Lerp(from, to, k); break;
            default: NodeTweens.SetAlpha(node, NodeTweens.Lerp(from.X, to.X, k)); break;
        }
    }
}

/// <summary>Tweens and callbacks one after another (or joined to run together); a step's leftover time carries
/// into the next, so sequences never lose time at their joints.</summary>
public sealed class Sequence : TweenBase
{
    private struct Step
    {
        public float Start;
        public TweenBase? Tween;
        public Action? Callback;
        public bool Fired;
    }

    private readonly List<Step> _steps = new();
    private float _end;
    private float _lastStart;

    internal Sequence() { }

    public override float Duration => _end;
    internal override bool TargetsGone
    {
        get
        {
            if (Link?.IsDestroyed ?? false) return true;
            // A finished step no longer touches its target, so its target may go (a callback destroying a card).
            foreach (var s in _steps)
                if (s.Tween is { IsComplete: false, TargetsGone: true }) return true;
            return false;
        }
    }

    public Sequence Append(TweenBase tween)
    {
        Adopt(tween);
        _lastStart = _end;
        _steps.Add(new Step { Start = _end, Tween = tween });
        _end += tween.Delay + tween.Duration;
        return this;
    }

    /// <summary>Runs <paramref name="tween"/> together with the step appended last.</summary>
    public Sequence Join(TweenBase tween)
    {
        Adopt(tween);
        _steps.Add(new Step { Start = _lastStart, Tween = tween });
        _end = Math.Max(_end, _lastStart + tween.Delay + tween.Duration);
        return this;
    }

    public Sequence AppendCallback(Action callback)
    {
        _steps.Add(new Step { Start = _end, Callback = callback });
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        _end += Math.Max(0, seconds);
        return this;
    }

    private void Adopt(TweenBase tween)
    {
        tween.Owner?.Detach(tween);
        tween.Owner = Owner;
    }

    internal override void Goto(float time)
    {
        if (IsComplete || time < 0) return;
        for (int i = 0; i < _steps.Count; i++)
        {
            var step = _steps[i];
            if (time < step.Start) continue;
            if (step.Tween is { } tween)
            {
                tween.Owner ??= Owner;
                if (!tween.IsComplete) tween.Goto(time - step.Start - tween.Delay);
            }
            else if (step.Callback != null && !step.Fired)
            {
                // Marked before the call: a callback that appends steps may move the list.
                System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_steps)[i].Fired = true;
                step.Callback();
            }
            if (!IsAlive || TargetsGone) return;
        }
        if (time >= _end) FireCompleted();
    }
}

/// <summary>Advances every live tween once per frame, on game time or (for unscaled tweens) real time.</summary>
public sealed class Tweener
{
    private readonly World _world;
    private readonly List<TweenBase> _tweens = new();
    private readonly List<TweenBase> _adding = new();

    internal Tweener(World world) => _world = world;

    public Ease DefaultEase { get; set; } = Ease.OutQuad;
    public int Count => _tweens.Count(t => t.IsAlive) + _adding.Count(t => t.IsAlive);

    internal T Add<T>(T tween) where T : TweenBase
    {
        tween.Owner = this;
        _adding.Add(tween);
        return tween;
    }

    internal void Detach(TweenBase tween)
    {
        _adding.Remove(tween);
        _tweens.Remove(tween);
    }

    public Sequence Sequence() => Add(new Sequence());

    /// <summary>A tween of any float value, through a getter and a setter.</summary>
    public Tween To(Func<float> get, Action<float> set, float end, float duration, Node? target = null)
    {
        float from = 0;
        return Add(new Tween(target, duration, () => from = get(), k => set(NodeTweens.Lerp(from, end, k))));
    }

    internal void Step(float dt, float unscaledDt)
    {
        if (_adding.Count > 0)
        {
            _tweens.AddRange(_adding);
            _adding.Clear();
        }
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (!t.IsAlive) continue;
            if (t.TargetsGone)
            {
                t.IsAlive = false;
                continue;
            }
            t.Clock += t.Unscaled ? unscaledDt : dt;
            try
            {
                t.Goto(t.Clock - t.Delay);
            }
            catch (Exception e)
            {
                t.IsAlive = false;
                _world.ReportFailure(null, "tween callback", e);
            }
            if (t.IsComplete) t.IsAlive = false;
        }
        _tweens.RemoveAll(static t => !t.IsAlive);
    }

    /// <summary>Ends every tween on <paramref name="node"/> (DOKill); with <paramref name="complete"/> they jump to their end.</summary>
    public int KillOn(Node node, bool complete = false)
    {
        // Completions may start new tweens (added to _adding): those are not killed, and the lists may grow meanwhile.
        int n = 0, tweens = _tweens.Count, adding = _adding.Count;
        for (int i = 0; i < tweens && i < _tweens.Count; i++) n += KillIfOn(_tweens[i], node, complete);
        for (int i = 0; i < adding && i < _adding.Count; i++) n += KillIfOn(_adding[i], node, complete);
        return n;
    }

    private static int KillIfOn(TweenBase t, Node node, bool complete)
    {
        if (!t.IsAlive || t is not Tween tw || tw.Target != node) return 0;
        t.Kill(complete);
        return 1;
    }
}

/// <summary>The tweens a node can make of itself.</summary>
public static class NodeTweens
{
    // At the end (every ease gives exactly 1 there) the value is the end value itself, not a sum that rounds
    // next to it. Overshooting eases pass 1 on the way and still need the sum.
    internal static float Lerp(float from, float to, float k) => k == 1 ? to : from + (to - from) * k;
    internal static Vector2 Lerp(Vector2 from, Vector2 to, float k) => k == 1 ? to : from + (to - from) * k;

    public static Tween MoveTo(this Node node, Vector2 world, float duration) =>
        node.World.Tweens.Add(new Tween(node, duration, Tween.NodeValue.Position, world));

    public static Tween MoveLocalTo(this Node node, Vector2 local, float duration) =>
        node.World.Tweens.Add(new Tween(node, duration, Tween.NodeValue.LocalPosition, local));

    public static Tween MoveLocalYTo(this Node node, float y, float duration) =>
        node.World.Tweens.Add(new Tween(node, duration, Tween.NodeValue.LocalY, new Vector2(y, 0)));

    public static Tween ScaleTo(this Node node, Vector2 scale, float duration) =>
        node.World.Tweens.Add(new Tween(node, duration, Tween.NodeValue.Scale, scale));

    public static Tween ScaleTo(this Node node, float scale, float duration) => node.ScaleTo(new Vector2(scale), duration);

    /// <summary>Fades the node's group, else its first image or text.</summary>
    public static Tween FadeTo(this Node node, float alpha, float duration) =>
        node.World.Tweens.Add(new Tween(node, duration, Tween.NodeValue.Alpha, new Vector2(alpha, 0)));

    public static float GetAlpha(Node node) =>
        node.GetComponent<Group>()?.Alpha ?? node.GetComponent<Graphic>()?.Alpha ?? 1f;

    public static void SetAlpha(Node node, float alpha)
    {
        if (node.GetComponent<Group>() is { } g) g.Alpha = alpha;
        else if (node.GetComponent<Graphic>() is { } gr) gr.Alpha = alpha;
    }

    /// <summary>Shakes the local position around where it is, fading out, and ends exactly where it started.</summary>
    public static Tween ShakePosition(this Node node, float duration, Vector2 strength, int vibrato = 10)
    {
        var rnd = node.World.Random;
        int points = Math.Max(2, (int)MathF.Ceiling(vibrato * duration));
        var offsets = new Vector2[points + 1];
        float angle = rnd.Range(0f, 360f);
        for (int i = 0; i < points; i++)
        {
            float fade = 1 - (float)i / points;
            angle += 180 + rnd.Range(-45f, 45f);
            float a = angle * MathF.PI / 180;
            offsets[i] = new Vector2(MathF.Cos(a) * strength.X, MathF.Sin(a) * strength.Y) * fade;
        }
        offsets[points] = Vector2.Zero;
        Vector2 origin = default;
        var tween = new Tween(node, duration, () => origin = node.LocalPosition, k =>
        {
            if (k >= 1)
            {
                node.LocalPosition = origin;
                return;
            }
            float x = k * points;
            int i = (int)x;
            var from = i == 0 ? Vector2.Zero : offsets[i - 1];
            node.LocalPosition = origin + Vector2.Lerp(from, offsets[i], x - i);
        }) { Ease = Ease.Linear };
        return node.World.Tweens.Add(tween);
    }

    public static int KillTweens(this Node node, bool complete = false) => node.World.Tweens.KillOn(node, complete);
}

public static class TweenSettings
{
    public static T SetEase<T>(this T tween, Ease ease) where T : TweenBase
    {
        tween.Ease = ease;
        return tween;
    }

    public static T OnComplete<T>(this T tween, Action callback) where T : TweenBase
    {
        tween.Completed += callback;
        return tween;
    }

    public static T SetDelay<T>(this T tween, float seconds) where T : TweenBase
    {
        tween.Delay = Math.Max(0, seconds);
        return tween;
    }

    public static T SetUnscaled<T>(this T tween, bool unscaled = true) where T : TweenBase
    {
        tween.Unscaled = unscaled;
        return tween;
    }

    public static T SetLink<T>(this T tween, Node node) where T : TweenBase
    {
        tween.Link = node;
        return tween;
    }
}
