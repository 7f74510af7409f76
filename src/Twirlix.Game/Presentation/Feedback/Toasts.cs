using System.Numerics;
using System.Text;
using Twirlix.Engine.Scene;
using Twirlix.Engine.UI;
using Twirlix.Game.Presentation.Art;
using Twirlix.Game.Language;

namespace Twirlix.Game.Presentation.Feedback;

/// <summary>
/// Short messages that fade in over the screen, stay a few seconds and fade out. One shows at a time; the others
/// wait their turn, so two never cover each other. A message already showing or waiting is not queued twice.
/// A message of a kind takes the place of the one of its kind on screen or in the queue: the answer to the latest
/// press is what shows, not the one before it.
/// </summary>
public sealed class Toasts : Component
{
    public const float FadeSeconds = 0.25f;
    public const float DefaultSeconds = 3.5f;

    /// <summary>Waiting messages beyond this push out the oldest waiting one: a burst of events never builds a long backlog.</summary>
    public const int MaxWaiting = 3;

    /// <summary>Columns of a line, a CJK character counting two; longer lines are broken.</summary>
    public const int LineColumns = 36;

    public const float Width = 400f;
    public const float FontSize = 19f;
    private const float LineHeight = FontSize * 1.3f;
    private const float Padding = 22f;

    public PanelGroup Group = null!;

    /// <summary>The scene's language, in which the toasts speak.</summary>
    public Words Words = new();
    public Image Card = null!;
    public Text Label = null!;

    /// <summary>Where the card is drawn at each height it takes.</summary>
    public ArtLibrary Art = null!;

    private readonly List<(string Text, float Seconds, string? Kind)> _waiting = [];
    private string? _currentKind;
    private float _age;
    private float _seconds;
    private int _cardLines;
    private Vector2 _top;
    private Vector2 _raisedBottom;
    private Func<bool>? _raisedWhile;
    private bool _raised;

    /// <summary>The message on screen, or null.</summary>
    public string? Current { get; private set; }

    public IEnumerable<string> Waiting => _waiting.Select(w => w.Text);

    /// <summary>While set (a screen capture is being taken), the toast is not drawn; its time still runs.</summary>
    public bool Hidden { get; set; }

    /// <summary>Adds the toast card, hidden, under <paramref name="parent"/>, its top edge's middle at <paramref name="top"/>.</summary>
    public static Toasts AddTo(GameObject parent, Vector2 top, ArtLibrary art)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var scene = parent.Scene;
        var root = scene.CreateObject("Toasts", parent);
        root.Transform.LocalPosition = new Vector3(top, 0f);
        var toasts = root.AddComponent<Toasts>();
        toasts._top = top;
        toasts.Art = art;
        var card = scene.CreateObject("ToastCard", root);
        card.AddComponent<RectPlacement>().Size = new Vector2(Width, LineHeight + Padding);
        toasts.Group = card.AddComponent<PanelGroup>();
        toasts.Group.Alpha = 0f;
        toasts.Group.Interactable = false;
        toasts.Group.BlocksRaycasts = false;
        toasts.Card = card.AddComponent<Image>();
        toasts.Card.RaycastTarget = false;
        var label = scene.CreateObject("ToastText", card);
        label.AddComponent<RectPlacement>().Size = new Vector2(Width - 24f, LineHeight);
        toasts.Label = label.AddComponent<Text>();
        toasts.Label.FontSize = FontSize;
        toasts.Label.Color = ArtColors.TextMain;
        toasts.Label.Outline = ArtColors.Outline;
        toasts.Label.LineSpacing = 1.3f;
        toasts.Label.RaycastTarget = false;
        toasts.Resize(1);
        card.SetActive(false);
        return toasts;
    }

    /// <summary>
    /// While <paramref name="when"/> holds, the card stands with its bottom edge's middle at <paramref name="bottom"/>
    /// and grows upwards, instead of hanging from its top: a panel that opens over the toast's usual place has rows
    /// of its own there.
    /// </summary>
    public void RaiseWhile(Vector2 bottom, Func<bool> when)
    {
        (_raisedBottom, _raisedWhile) = (bottom, when);
    }

    /// <summary>The card's edges on its parent (left, bottom, right, top).</summary>
    public (float Left, float Bottom, float Right, float Top) Bounds
    {
        get
        {
            var at = Card.Transform.Position;
            var size = Card.Rect.Size;
            return (at.X - (size.X / 2f), at.Y - (size.Y / 2f), at.X + (size.X / 2f), at.Y + (size.Y / 2f));
        }
    }

    /// <summary>Shows the text of <paramref name="id"/> in the scene's language once the messages before it are gone.</summary>
    public void Show(TextId id, float seconds = DefaultSeconds) => Show(Words[id], seconds);

    /// <summary>
    /// Shows <paramref name="message"/> once the messages before it are gone; with a <paramref name="kind"/>, at once
    /// in place of a message of that kind on screen, which then stays its full time from now.
    /// </summary>
    public void Show(string message, float seconds = DefaultSeconds, string? kind = null)
    {
        ArgumentNullException.ThrowIfNull(message);
        string text = Wrap(message);
        if (text.Length == 0)
        {
            return;
        }

        seconds = MathF.Max(seconds, 2f * FadeSeconds);
        if (kind is not null && Current is not null && _currentKind == kind)
        {
            // Already faded in, it does not fade in again: only the words change.
            _waiting.RemoveAll(w => w.Kind == kind);
            (Current, _seconds, _age) = (text, seconds, MathF.Min(_age, FadeSeconds));
            Label.Value = text;
            Resize(text.Count(c => c == '\n') + 1);
            return;
        }

        int sameKind = kind is null ? -1 : _waiting.FindIndex(w => w.Kind == kind);
        if (sameKind >= 0)
        {
            _waiting[sameKind] = (text, seconds, kind);
            return;
        }

        if (text == Current || _waiting.Any(w => w.Text == text))
        {
            return;
        }

        if (_waiting.Count >= MaxWaiting)
        {
            _waiting.RemoveAt(0);
        }

        _waiting.Add((text, seconds, kind));
        if (Current is null)
        {
            Next();
        }
    }

    /// <summary>The toast's opacity <paramref name="age"/> seconds into a showing of <paramref name="seconds"/>.</summary>
    public static float AlphaAt(float age, float seconds)
    {
        if (age < 0f || age >= seconds)
        {
            return 0f;
        }

        return MathF.Min(1f, MathF.Min(age / FadeSeconds, (seconds - age) / FadeSeconds));
    }

    /// <summary>Breaks lines longer than <see cref="LineColumns"/>, at a space or a path separator when one is near, else anywhere.</summary>
    public static string Wrap(string message)
    {
        ArgumentNullException.ThrowIfNull(message);
        var output = new StringBuilder();
        foreach (string line in message.Split('\n'))
        {
            if (output.Length > 0)
            {
                output.Append('\n');
            }

            int columns = 0;
            int lineStart = output.Length;
            foreach (char c in line)
            {
                int width = Columns(c);
                if (columns + width > LineColumns)
                {
                    int breakAt = BreakPoint(output, lineStart);
                    output.Insert(breakAt, '\n');
                    lineStart = breakAt + 1;
                    columns = 0;
                    for (int i = lineStart; i < output.Length; i++)
                    {
                        columns += Columns(output[i]);
                    }
                }

                output.Append(c);
                columns += width;
            }
        }

        return output.ToString().Trim('\n');
    }

    protected override void Update()
    {
        if (Current is null)
        {
            return;
        }

        _age += Engine.DeltaSeconds;
        if (_age >= _seconds)
        {
            Next();
            return;
        }

        Place();
        Group.Alpha = Hidden ? 0f : AlphaAt(_age, _seconds);
    }

    private void Next()
    {
        if (_waiting.Count == 0)
        {
            (Current, _currentKind) = (null, null);
            Group.Alpha = 0f;
            Group.GameObject.SetActive(false);
            return;
        }

        var next = _waiting[0];
        _waiting.RemoveAt(0);
        (Current, _currentKind) = (next.Text, next.Kind);
        _seconds = next.Seconds;
        _age = 0f;
        Label.Value = next.Text;
        Resize(next.Text.Count(c => c == '\n') + 1);
        Place();
        Group.Alpha = 0f;
        Group.GameObject.SetActive(true);
    }

    private void Resize(int lines)
    {
        if (lines == _cardLines)
        {
            return;
        }

        _cardLines = lines;
        float height = (lines * LineHeight) + Padding;
        Card.Rect.Size = new Vector2(Width, height);
        PlaceCard();
        Card.Sprite = Art.Panel(Width, height, 18f, ArtColors.Hex(0x141833, 0.94f), ArtColors.Hex(0x0B0D1C, 0.94f), ArtColors.Gold, 2f);
        Label.Rect.Size = new Vector2(Width - 24f, lines * LineHeight);
    }

    private void Place()
    {
        bool raised = _raisedWhile?.Invoke() ?? false;
        if (raised == _raised)
        {
            return;
        }

        _raised = raised;
        Transform.LocalPosition = new Vector3(raised ? _raisedBottom : _top, 0f);
        PlaceCard();
    }

    // The card hangs from its top edge at the object's place, or stands on its bottom edge there when raised, so
    // more lines grow it away from the edge only.
    private void PlaceCard()
    {
        float height = Card.Rect.Size.Y;
        Card.Transform.LocalPosition = new Vector3(0f, _raised ? height / 2f : -height / 2f, 0f);
    }

    // Wide (CJK and full-width) characters take two columns.
    private static int Columns(char c) => c >= 0x1100 ? 2 : 1;

    private static int BreakPoint(StringBuilder output, int lineStart)
    {
        // Close to the end of the line, a space or a separator gives a cleaner break; a path keeps its "/" on the first line.
        for (int i = output.Length - 1; i > lineStart && i > output.Length - 14; i--)
        {
            if (output[i] is ' ' or '/' or '\\' or '，' or '：')
            {
                return i + 1;
            }
        }

        return output.Length;
    }
}
