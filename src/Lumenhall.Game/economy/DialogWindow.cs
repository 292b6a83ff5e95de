using System.Numerics;
using System.Text;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// The opening dialog: the character, just off the train, says its two lines in a speech panel at
/// the bottom of the screen. Each line types itself out; a tap while it types shows it whole, a tap
/// on a whole line shows the next one, and a tap on the last line sends
/// <see cref="SendType.GuideGameEnterDialogOk"/> and closes the dialog. Opening it makes the camera
/// follow the player again.
/// </summary>
public sealed class DialogWindow : BaseWindowWrapper<DialogWindow>
{
    public const string ButtonPath = "Root/bg";
    public const string TextPath = "Root/bg/detailTxt";
    public const string PanelPath = "Root/bg/Panel";
    public const string PortraitPath = "Root/bg/Portrait";
    public const string NextPath = "Root/bg/Next";
    public const string DotsPath = "Root/bg/Dots";

    /// <summary>Letters typed a second (real time).</summary>
    public const float CharsPerSecond = 34f;

    /// <summary>Widest the speech panel gets, in interface pixels.</summary>
    public const float MaxPanelWidth = 980f;

    public const float PanelHeight = 176f;

    /// <summary>Space below the panel.</summary>
    public const float PanelBottom = 30f;

    /// <summary>Left of the text inside the panel (room for the portrait).</summary>
    public const float TextLeft = 196f;

    public const float TextRight = 44f;

    private static readonly Rgba DotOn = new(255, 179, 0);
    private static readonly Rgba DotOff = new(214, 204, 186);

    /// <summary>The character's lines, in order.</summary>
    public readonly List<string> txtList = new()
    {
        "I've got nothing left.",
        "Does this mine hold the treasure that can change my fate?",
    };

    /// <summary>The line shown.</summary>
    public int curDialogIndex;

    private UIButton? _button;
    private UIText? _text;
    private UIRect? _bgRect;
    private UIRect? _panel;
    private UIRect? _portrait;
    private UIRect? _next;
    private UIRect? _dots;
    private UIText? _nextLabel;
    private string _wrapped = string.Empty;
    private float _wrapWidth = -1f;
    private double _lineShownAt;
    private bool _typing;

    /// <summary>The whole current line as laid out in the panel (line breaks included).</summary>
    public string FullText => _wrapped;

    /// <summary>The part of the line typed so far.</summary>
    public string ShownText => _text?.Text ?? string.Empty;

    /// <summary>True while the current line is still typing.</summary>
    public bool IsTyping => _typing;

    /// <summary>Opens the dialog at its first line.</summary>
    public static void ShowDialog() => WindowMgr.Instance.OpenWindow<DialogWindow>();

    public override void InitCtrl()
    {
        _button = Util.GetChildControl<UIButton>(Owner, ButtonPath);
        _text = Util.GetChildControl<UIText>(Owner, TextPath);
        _bgRect = Owner.Find(ButtonPath)?.GetComponent<UIRect>();
        _panel = Owner.Find(PanelPath)?.GetComponent<UIRect>();
        _portrait = Owner.Find(PortraitPath)?.GetComponent<UIRect>();
        _next = Owner.Find(NextPath)?.GetComponent<UIRect>();
        _dots = Owner.Find(DotsPath)?.GetComponent<UIRect>();
        _nextLabel = Owner.Find(NextPath + "/label")?.GetComponent<UIText>();
    }

    public override void OnPreOpen()
    {
        if (CameraMgr.HasInstance)
        {
            CameraMgr.Instance.isFollowPlayer = true;
        }
        curDialogIndex = 0;
        ShowLine();
    }

    public override void InitMsg()
    {
        if (_button != null)
        {
            Util.AddListener(_button, OnClick);
        }
    }

    public override void ClearMsg()
    {
        if (_button != null)
        {
            Util.RemoveListener(_button, OnClick);
        }
    }

    /// <summary>A tap on the dialog.</summary>
    public void OnClick()
    {
        if (_typing)
        {
            FinishTyping();
            return;
        }

        if (curDialogIndex < txtList.Count - 1)
        {
            curDialogIndex++;
            ShowLine();
            return;
        }

        Send.SendMsg(SendType.GuideGameEnterDialogOk);
        CloseWindow();
    }

    private void ShowLine()
    {
        _wrapWidth = -1f;
        Layout();
        _lineShownAt = Time.UnscaledTime;
        _typing = _wrapped.Length > 0;
        SetShown(0);
        RefreshDots();
        if (_nextLabel != null)
        {
            _nextLabel.Text = curDialogIndex < txtList.Count - 1 ? "Tap to continue" : "Tap to start";
        }
    }

    private void FinishTyping()
    {
        _typing = false;
        SetShown(_wrapped.Length);
    }

    private void SetShown(int count)
    {
        if (_text != null)
        {
            _text.Text = _wrapped[..Math.Clamp(count, 0, _wrapped.Length)];
        }

        _next?.Owner.SetActive(!_typing);
    }

    protected override void Update()
    {
        if (!hasOpen)
        {
            return;
        }

        Layout();
        double t = Time.UnscaledTime - _lineShownAt;
        if (_typing)
        {
            int count = (int)(t * CharsPerSecond);
            if (count >= _wrapped.Length)
            {
                FinishTyping();
            }
            else
            {
                SetShown(count);
            }
        }

        if (_next != null && !_typing)
        {
            // The continue mark bobs.
            float bob = MathF.Abs(MathF.Sin((float)(t * Math.PI * 1.6)));
            var lp = _next.Transform.LocalPosition;
            _next.Transform.LocalPosition = new Vector3(lp.X, -6f * bob, lp.Z);
        }
    }

    /// <summary>Sizes the panel to the screen and wraps the line to the panel's width.</summary>
    private void Layout()
    {
        if (_bgRect == null)
        {
            return;
        }

        float scale = _bgRect.PixelScale.Y;
        float screenWidth = scale > 1e-6f ? _bgRect.ScreenRect.Width / scale : 1280f;
        float width = MathF.Min(MaxPanelWidth, screenWidth - 40f);
        if (_panel != null)
        {
            _panel.AnchorMin = new Vector2(0.5f, 1f);
            _panel.AnchorMax = new Vector2(0.5f, 1f);
            _panel.Pivot = new Vector2(0.5f, 1f);
            _panel.AnchoredPosition = new Vector2(0f, -PanelBottom);
            _panel.SizeDelta = new Vector2(width, PanelHeight);
        }

        float left = -width * 0.5f;
        if (_portrait != null)
        {
            _portrait.AnchorMin = new Vector2(0.5f, 1f);
            _portrait.AnchorMax = new Vector2(0.5f, 1f);
            _portrait.Pivot = new Vector2(0.5f, 0.5f);
            _portrait.AnchoredPosition = new Vector2(left + 104f, -PanelBottom - PanelHeight + 24f);
        }

        float textWidth = width - TextLeft - TextRight;
        if (_text != null)
        {
            var r = _text.Rect;
            r.AnchorMin = new Vector2(0.5f, 1f);
            r.AnchorMax = new Vector2(0.5f, 1f);
            r.Pivot = new Vector2(0f, 1f);
            r.AnchoredPosition = new Vector2(left + TextLeft, -PanelBottom - 40f);
            r.SizeDelta = new Vector2(textWidth, PanelHeight - 70f);
        }

        if (_next != null)
        {
            _next.AnchorMin = new Vector2(0.5f, 1f);
            _next.AnchorMax = new Vector2(0.5f, 1f);
            _next.Pivot = new Vector2(1f, 1f);
            _next.AnchoredPosition = new Vector2((width * 0.5f) - 30f, -PanelBottom - 12f);
        }

        if (_dots != null)
        {
            _dots.AnchorMin = new Vector2(0.5f, 1f);
            _dots.AnchorMax = new Vector2(0.5f, 1f);
            _dots.Pivot = new Vector2(0f, 1f);
            _dots.AnchoredPosition = new Vector2(left + TextLeft, -PanelBottom - 18f);
        }

        if (MathF.Abs(textWidth - _wrapWidth) > 0.5f && _text != null)
        {
            _wrapWidth = textWidth;
            string line = curDialogIndex >= 0 && curDialogIndex < txtList.Count ? txtList[curDialogIndex] : string.Empty;
            int shown = _text.Text.Length;
            _wrapped = Wrap(line, _text.FontSize, _text.Bold, textWidth);
            if (!_typing)
            {
                shown = _wrapped.Length;
            }

            _text.Text = _wrapped[..Math.Min(shown, _wrapped.Length)];
        }
    }

    private void RefreshDots()
    {
        if (_dots == null)
        {
            return;
        }

        var kids = _dots.Owner.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            kids[i].SetActive(i < txtList.Count);
            if (kids[i].GetComponent<UIImage>() is { } dot)
            {
                dot.Color = i == curDialogIndex ? DotOn : DotOff;
            }
        }
    }

    /// <summary>Breaks a text into lines no wider than <paramref name="maxWidth"/> at spaces (a
    /// single word wider than that keeps its own line); existing line breaks stay.</summary>
    public static string Wrap(string text, float fontSize, bool bold, float maxWidth)
    {
        if (string.IsNullOrEmpty(text))
        {
            return string.Empty;
        }

        var sb = new StringBuilder(text.Length + 8);
        var paragraphs = text.Split('\n');
        for (int p = 0; p < paragraphs.Length; p++)
        {
            if (p > 0)
            {
                sb.Append('\n');
            }

            string line = string.Empty;
            foreach (var word in paragraphs[p].Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                string candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && UIText.Measurer(candidate, fontSize, bold).X > maxWidth)
                {
                    sb.Append(line).Append('\n');
                    line = word;
                }
                else
                {
                    line = candidate;
                }
            }

            sb.Append(line);
        }

        return sb.ToString();
    }
}
