using System.Numerics;
using Twirlix.Engine.Scene;
using Twirlix.Engine.UI;
using Twirlix.Game.Presentation.Art;

namespace Twirlix.Game.Presentation.Feedback;

/// <summary>
/// A press that could not be granted, shown on the text it concerns: the text turns red and shakes side to side for
/// a moment, then settles back where and as it was.
/// </summary>
public sealed class Refusal : Component
{
    public const float Seconds = 0.5f;

    /// <summary>Canvas units the shake reaches either side at its start; it dies away from there.</summary>
    public const float Reach = 9f;

    private const float ShakesPerSecond = 14f;

    private Text _text = null!;
    private Color _colour;
    private Vector3 _rest;
    private float _left;

    /// <summary>Whether a refusal is showing now.</summary>
    public bool Showing => _left > 0f;

    public void Play()
    {
        if (!Showing)
        {
            _text = GameObject.RequireComponent<Text>();
            _colour = _text.Color;
            _rest = Transform.LocalPosition;
        }

        _left = Seconds;
        _text.Color = ArtColors.Danger;
    }

    protected override void Update()
    {
        if (!Showing)
        {
            return;
        }

        _left -= DeltaSeconds;
        if (_left <= 0f)
        {
            _left = 0f;
            _text.Color = _colour;
            Transform.LocalPosition = _rest;
            return;
        }

        float fade = _left / Seconds;
        float offset = Reach * fade * MathF.Sin((Seconds - _left) * ShakesPerSecond * MathF.Tau);
        Transform.LocalPosition = _rest + new Vector3(offset, 0f, 0f);
    }
}
