using System.Numerics;
using Twirlix.Engine.Scene;
using Twirlix.Engine.UI;
using Twirlix.Game.Presentation.Art;
using Twirlix.Game.Presentation.Motion;

namespace Twirlix.Game.Presentation.Feedback;

/// <summary>
/// A short moment of reward: sparks burst from a point, a light flashes behind it, the thing rewarded swells and
/// lights up, and a sound and a haptic pulse go with it. A new one restarts the burst from its own point.
/// </summary>
public sealed class Celebration : Component
{
    public const float Seconds = 0.9f;
    public const int SparkCount = 14;

    /// <summary>How far the sparks fly, in canvas units, unless the scene says otherwise.</summary>
    public const float DefaultReach = 150f;

    /// <summary>The most the pulsed element grows, as a fraction of its size.</summary>
    public const float Swell = 0.22f;

    /// <summary>What the tinted elements glow towards: a warm white, so gold texts light up too.</summary>
    public static readonly Color GlowColor = ArtColors.Hex(0xFFF8DC);

    public Image Flash = null!;

    /// <summary>How far this burst's sparks fly; less near the canvas edge.</summary>
    public float Reach = DefaultReach;
    public Image[] Sparks = [];

    /// <summary>With less motion asked for, only the glow of the rewarded thing fades in and out: no sparks, flash or swell.</summary>
    public MotionChoice Motion = new();

    /// <summary>Heard with the burst; none in a scene without it.</summary>
    public Action? Sound;

    private readonly Dictionary<Graphic, Color> _tinted = [];
    private Transform? _pulse;
    private Vector3 _pulseScale = Vector3.One;
    private Vector2 _origin;
    private float _age = float.PositiveInfinity;
    private bool _still;

    /// <summary>True while a burst is on screen.</summary>
    public bool Playing => _age < Seconds;

    /// <summary>The celebration layer: a flash and <see cref="SparkCount"/> sparks, hidden, under <paramref name="parent"/>, drawn into <paramref name="art"/>.</summary>
    public static Celebration AddTo(GameObject parent, string name, ArtLibrary art)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var scene = parent.Scene;
        var root = scene.CreateObject(name, parent);
        var celebration = root.AddComponent<Celebration>();
        celebration.Flash = Graphic(scene, root, "Flash", 220f, art.Glow(220f, ArtColors.Hex(0xFFE9A0)));
        celebration.Sparks = new Image[SparkCount];
        for (int i = 0; i < SparkCount; i++)
        {
            var color = (i % 3) switch
            {
                0 => ArtColors.Gold,
                1 => ArtColors.Hex(0xFFF4C8),
                _ => ArtColors.Warm,
            };
            celebration.Sparks[i] = Graphic(scene, root, "Spark", 30f, art.Spark(30f, color));
        }

        celebration.Hide();
        return celebration;
    }

    /// <summary>
    /// Bursts at <paramref name="canvasPoint"/>; <paramref name="pulse"/> swells and <paramref name="tint"/> light up meanwhile.
    /// </summary>
    public void Play(Vector2 canvasPoint, Transform? pulse = null, params Graphic[] tint)
    {
        ArgumentNullException.ThrowIfNull(tint);
        Restore();
        _origin = canvasPoint;
        _pulse = pulse;
        _pulseScale = pulse?.LocalScale ?? Vector3.One;
        foreach (var graphic in tint)
        {
            _tinted.TryAdd(graphic, graphic.Color);
        }

        _age = 0f;
        _still = Motion.Reduced;
        Flash.GameObject.SetActive(!_still);
        foreach (var spark in Sparks)
        {
            spark.GameObject.SetActive(!_still);
        }

        Engine.Guard(this, nameof(Sound), () => Sound?.Invoke());
        Engine.Haptics.SoftImpact();
        Step(0f);
    }

    /// <summary>How far the sparks are along their way, 0..1, <paramref name="t"/> (0..1) into the burst: fast, then settling.</summary>
    public static float Travel(float t) => 1f - ((1f - Math.Clamp(t, 0f, 1f)) * (1f - Math.Clamp(t, 0f, 1f)) * (1f - Math.Clamp(t, 0f, 1f)));

    /// <summary>How much the pulsed element is swollen, 0..1: up in the first third, back down by the end.</summary>
    public static float SwellAt(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t < 1f / 3f ? MathF.Sin(t * 1.5f * MathF.PI) : MathF.Cos((t - (1f / 3f)) * 0.75f * MathF.PI);
    }

    protected override void Update()
    {
        if (!Playing)
        {
            return;
        }

        _age += Engine.DeltaSeconds;
        if (_age >= Seconds)
        {
            Restore();
            Hide();
            return;
        }

        Step(_age / Seconds);
    }

    protected override void OnDestroy() => Restore();

    private static Image Graphic(SceneGraph scene, GameObject parent, string name, float size, Sprite sprite)
    {
        var obj = scene.CreateObject(name, parent);
        obj.AddComponent<RectPlacement>().Size = new Vector2(size, size);
        var image = obj.AddComponent<Image>();
        image.Sprite = sprite;
        image.RaycastTarget = false;
        return image;
    }

    private void Step(float t)
    {
        float travel = Travel(t);
        float fade = 1f - (t * t);
        for (int i = 0; i < Sparks.Length; i++)
        {
            // Every other spark flies a shorter way, so the burst reads as a ring of depth rather than a circle.
            float angle = (i * MathF.Tau / Sparks.Length) + 0.2f;
            float reach = Reach * ((i % 2 == 0) ? 1f : 0.7f);
            var direction = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            var spark = Sparks[i];
            spark.Transform.Position = new Vector3(_origin + (direction * (20f + (reach * travel))), 0f);
            spark.Transform.LocalEulerAngles = new Vector3(0f, 0f, t * 180f);
            float scale = 0.6f + (0.6f * (1f - t));
            spark.Transform.LocalScale = new Vector3(scale, scale, 1f);
            spark.Color = Color.White.WithAlpha(fade);
        }

        Flash.Transform.Position = new Vector3(_origin, 0f);
        float flashScale = 0.5f + (1.1f * travel);
        Flash.Transform.LocalScale = new Vector3(flashScale, flashScale, 1f);
        Flash.Color = Color.White.WithAlpha(0.85f * (1f - t) * (1f - t));

        float swell = SwellAt(t);
        if (_pulse is { } pulse && !pulse.GameObject.IsDestroyed && !_still)
        {
            pulse.LocalScale = _pulseScale * (1f + (Swell * swell));
        }

        foreach (var (graphic, color) in _tinted)
        {
            graphic.Color = Mix(color, GlowColor.WithAlpha(color.A), swell * 0.85f);
        }
    }

    private static Color Mix(Color from, Color to, float t) =>
        new(from.R + ((to.R - from.R) * t), from.G + ((to.G - from.G) * t), from.B + ((to.B - from.B) * t), from.A + ((to.A - from.A) * t));

    private void Restore()
    {
        if (_pulse is { } pulse && !pulse.GameObject.IsDestroyed)
        {
            pulse.LocalScale = _pulseScale;
        }

        foreach (var (graphic, color) in _tinted)
        {
            if (graphic.IsAlive)
            {
                graphic.Color = color;
            }
        }

        _tinted.Clear();
        _pulse = null;
    }

    private void Hide()
    {
        _age = float.PositiveInfinity;
        Flash.GameObject.SetActive(false);
        foreach (var spark in Sparks)
        {
            spark.GameObject.SetActive(false);
        }
    }
}
