using Tovarin.Engine.Scene;
using Tovarin.Engine.Ui;

namespace Tovarin.Shell;

/// <summary>
/// The player's options, kept in the settings store under keys of our own and read where they act, so a change
/// holds from the next sound, burst or frame on: music and sound volume (the music switch still silences both),
/// reduce motion (no board shake, no fever frame, shorter bursts) and larger small labels.
/// </summary>
public static class PlayerOptions
{
    public const string MusicVolumeKey = "optMusicVolume";
    public const string SoundVolumeKey = "optSoundVolume";
    public const string ReduceMotionKey = "optReduceMotion";
    public const string LargeTextKey = "optLargeText";

    /// <summary>Texts up to this size count as small labels.</summary>
    public const float SmallText = 30;
    /// <summary>How much larger the small labels get.</summary>
    public const float LargeTextScale = 1.25f;
    /// <summary>What is left of a burst with reduce motion: its particles' life, number and speed.</summary>
    public const float CalmBurst = 0.5f;

    public static float MusicVolume(World world) => Math.Clamp(world.Settings.GetFloat(MusicVolumeKey, 1f), 0f, 1f);
    public static float SoundVolume(World world) => Math.Clamp(world.Settings.GetFloat(SoundVolumeKey, 1f), 0f, 1f);
    public static bool ReduceMotion(World world) => world.Settings.GetInt(ReduceMotionKey, 0) != 0;
    public static bool LargeText(World world) => world.Settings.GetInt(LargeTextKey, 0) != 0;

    public static void SetMusicVolume(World world, float value)
    {
        world.Settings.SetFloat(MusicVolumeKey, Math.Clamp(value, 0f, 1f));
        SoundManager.GetInstance.ApplyMusicVolume();
    }

    public static void SetSoundVolume(World world, float value) => world.Settings.SetFloat(SoundVolumeKey, Math.Clamp(value, 0f, 1f));
    public static void SetReduceMotion(World world, bool on) => world.Settings.SetInt(ReduceMotionKey, on ? 1 : 0);
    public static void SetLargeText(World world, bool on) => world.Settings.SetInt(LargeTextKey, on ? 1 : 0);

    /// <summary>Shortens a burst that is about to start, when reduce motion is on: fewer, slower particles that
    /// die sooner. Call it before the effect's node becomes active (its emitters burst then).</summary>
    public static void Calm(Node effect)
    {
        if (!ReduceMotion(effect.World)) return;
        foreach (var e in Emitters(effect))
        {
            e.LifeMin *= CalmBurst;
            e.LifeMax *= CalmBurst;
            e.SpeedMin *= CalmBurst;
            e.SpeedMax *= CalmBurst;
            e.Burst = Math.Max(1, (int)MathF.Round(e.Burst * CalmBurst));
        }
    }

    private static IEnumerable<ParticleEmitter> Emitters(Node node)
    {
        foreach (var c in node.Components)
            if (c is ParticleEmitter e) yield return e;
        foreach (var child in node.Children)
            foreach (var e in Emitters(child))
                yield return e;
    }
}

/// <summary>
/// Makes the small labels larger while the option is on, and gives them back their own size when it goes off.
/// It looks at the live texts each frame, so labels of pop-ups and effects made later are met too.
/// </summary>
public sealed class LargeLabels : Component, IStepsEachFrame
{
    // The size each text had before it was enlarged.
    private readonly Dictionary<Text, float> _own = new();
    private readonly List<Text> _gone = new();
    private bool _on;

    protected override void OnUpdate()
    {
        bool on = PlayerOptions.LargeText(World);
        if (!on && !_on) return;
        _on = on;
        if (!on)
        {
            foreach (var (text, size) in _own)
                if (!text.IsDestroyed) text.FontSize = size;
            _own.Clear();
            return;
        }
        foreach (var root in World.AllRoots) Enlarge(root);
        // Texts of destroyed nodes leave the table.
        foreach (var text in _own.Keys)
            if (text.IsDestroyed) _gone.Add(text);
        foreach (var text in _gone) _own.Remove(text);
        _gone.Clear();
    }

    private void Enlarge(Node node)
    {
        if (!node.ActiveInHierarchy) return;
        foreach (var c in node.Components)
            if (c is Text text && !_own.ContainsKey(text) && text.FontSize <= PlayerOptions.SmallText)
            {
                _own[text] = text.FontSize;
                text.FontSize *= PlayerOptions.LargeTextScale;
            }
        foreach (var child in node.Children) Enlarge(child);
    }
}
