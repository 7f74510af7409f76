using System.Numerics;

namespace Twirlix.Engine.UI;

/// <summary>A sprite (or a plain colour) filling its rectangle, optionally cut to a fill amount.</summary>
public sealed class Image : Graphic
{
    private Sprite? _sprite;
    private float _fillAmount = 1f;
    private FillMethod _fillMethod;

    public Sprite? Sprite
    {
        get => _sprite;
        set
        {
            if (_sprite != value)
            {
                _sprite = value;
                SetDirty();
            }
        }
    }

    /// <summary>0..1; values outside are clamped on the way in, so the image always holds a valid fill.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set
        {
            float clamped = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (_fillAmount != clamped)
            {
                _fillAmount = clamped;
                SetDirty();
            }
        }
    }

    public FillMethod FillMethod
    {
        get => _fillMethod;
        set
        {
            _fillMethod = value;
            SetDirty();
        }
    }

    /// <summary>Sizes the rectangle to the sprite's own size.</summary>
    public void SetNativeSize()
    {
        if (_sprite is { } s)
        {
            Rect.Size = s.NativeSize;
            SetDirty();
        }
    }

    protected override void Populate(List<UIVertex> output, ITextLayout layout)
    {
        var min = Rect.Min;
        var max = Rect.Max;
        var uvMin = Vector2.Zero;
        var uvMax = Vector2.One;
        switch (_fillMethod)
        {
            case FillMethod.Horizontal:
                max.X = min.X + ((max.X - min.X) * _fillAmount);
                uvMax.X = _fillAmount;
                break;
            case FillMethod.Vertical:
                max.Y = min.Y + ((max.Y - min.Y) * _fillAmount);
                uvMin.Y = 1f - _fillAmount;
                break;
        }

        if (_fillMethod != FillMethod.None && _fillAmount <= 0f)
        {
            return;
        }

        Quads.Add(output, min, max, uvMin, uvMax, Color32);
    }
}
