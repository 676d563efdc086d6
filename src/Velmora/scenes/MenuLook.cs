using Velmora.Menus;
using Velmora.Platform.Core;
using Velmora.Platform.Input;
using Velmora.Platform.Ui;

namespace Velmora.Scenes;

/// <summary>
/// The look the menus share: one palette, one button shape, dialogs that dim and shield what is under them, loading
/// covers with a filling bar, and the keyboard and pad focus with its ring.
/// </summary>
public static class MenuLook
{
    /// <summary>Panels and dialogs: a dark, slightly see-through slate.</summary>
    public static readonly UiColour Backdrop = UiColour.FromHex(0x1E2430, 217);

    /// <summary>A dialog's card: the backdrop's slate, solid, so that no button under the card reads through it.</summary>
    public static readonly UiColour DialogCard = UiColour.FromHex(0x1E2430);

    /// <summary>The layer that dims the screen around a dialog.</summary>
    public static readonly UiColour DialogDim = UiColour.FromHex(0x000000, 150);

    /// <summary>The default action on every screen.</summary>
    public static readonly UiColour Accent = UiColour.FromHex(0xF2C94C);

    /// <summary>Every other action.</summary>
    public static readonly UiColour Neutral = UiColour.FromHex(0xE4E8EE);

    /// <summary>Text on the accent and neutral buttons.</summary>
    public static readonly UiColour DarkText = UiColour.FromHex(0x1B1F27);

    /// <summary>Secondary text on dark panels.</summary>
    public static readonly UiColour MutedText = UiColour.FromHex(0xC3CCD8);

    /// <summary>The keyboard and pad focus ring.</summary>
    public static readonly UiColour Focus = UiColour.FromHex(0x56B4E9);

    /// <summary>The coin colour of the game's coins.</summary>
    public static readonly UiColour Coin = UiColour.FromHex(0xF0E442);

    /// <summary>Text sizes: buttons and labels, headings, the screen title.</summary>
    public const float TextSize = 22f, HeadingSize = 32f, TitleSize = 56f;

    private const float CornerRadius = 16f;
    private const int FocusSortOrder = 1000;

    /// <summary>
    /// Adds the focus for the screen's buttons, with its ring on a canvas above all others. Call it before the
    /// screen's canvases are made, so that it sees Alt+Enter first.
    /// </summary>
    public static MenuFocus AddFocus(Engine engine, bool showAtStart = true, bool onlyInsideDialogs = false)
    {
        MenuFocus focus = engine.CreateObject("focus").AddComponent<MenuFocus>();
        focus.ShowFocusAtStart = showAtStart;
        focus.OnlyInsideDialogs = onlyInsideDialogs;
        Canvas canvas = engine.CreateCanvas("focus canvas", FocusSortOrder);
        Panel ring = canvas.AddPanel("focus ring", new UiRect(0, 0, 10, 10), UiColour.Transparent, active: false);
        ring.Outline = Focus;
        Panel inner = ring.AddPanel("focus ring inside", new UiRect(1.5f, 1.5f, 7, 7), UiColour.Transparent);
        inner.Outline = Focus;
        focus.ring = ring;
        focus.innerRing = inner;
        return focus;
    }

    /// <summary>The roundness that gives a box of this size corners of the shared radius.</summary>
    public static float RoundnessFor(UiRect rect) => Math.Clamp(2f * CornerRadius / MathF.Min(rect.Width, rect.Height), 0f, 1f);

    /// <summary>A rounded dark panel, optionally rising into place each time it is shown.</summary>
    public static Panel AddCard(Component parent, string name, UiRect rect, bool rises = true, bool active = true)
    {
        Panel card = parent.AddPanel(name, rect, Backdrop, active);
        card.Roundness = RoundnessFor(rect);
        if (rises)
            card.GameObject.AddComponent<PanelRise>();
        return card;
    }

    /// <summary>The default action's button, in the accent colour.</summary>
    public static Button AddPrimaryButton(Component parent, string name, UiRect rect, UiText caption, Component target, string operation,
        Key shortcut = Key.None, float fontSize = TextSize) =>
        Style(parent.AddButton(name, rect, caption, target, operation, Accent, shortcut, fontSize), Accent);

    /// <summary>Any other action's button, in the neutral colour.</summary>
    public static Button AddButton(Component parent, string name, UiRect rect, UiText caption, Component target, string operation,
        Key shortcut = Key.None, float fontSize = TextSize) =>
        Style(parent.AddButton(name, rect, caption, target, operation, Neutral, shortcut, fontSize), Neutral);

    private static Button Style(Button button, UiColour colour)
    {
        button.HoverColour = colour.Shade(1.08f);
        button.PressedColour = colour.Shade(0.85f);
        button.DisabledColour = UiColour.FromHex(0x5A6272, 230);
        button.Roundness = RoundnessFor(button.Rect);
        if (button.GameObject.GetComponentInChildren<Label>() is Label caption)
            caption.Colour = DarkText;
        return button;
    }

    /// <summary>Gold of an earned star.</summary>
    public static readonly UiColour StarGold = UiColour.FromHex(0xF2B705);

    /// <summary>The dark ring round every star slot, so that gold reads on yellow, grey and dark alike.</summary>
    public static readonly UiColour StarRing = UiColour.FromHex(0x1B1F27, 235);

    /// <summary>
    /// Three star slots in a row, each <paramref name="size"/> wide from (<paramref name="x"/>, <paramref name="y"/>):
    /// a dark star with a gold one inside, which is returned hidden for the caller to show when earned.
    /// </summary>
    public static GameObject[] AddStarSlots(Component parent, string name, float x, float y, float size, float gap)
    {
        var golds = new GameObject[3];
        float inset = MathF.Round(size * 0.2f);
        for (int i = 0; i < golds.Length; i++)
        {
            float left = x + i * (size + gap);
            parent.AddImage($"{name} slot {i + 1}", new UiRect(left, y, size, size), StarRing, UiPicture.Star);
            golds[i] = parent.AddImage($"{name} star {i + 1}", new UiRect(left + inset, y + inset, size - 2 * inset, size - 2 * inset), StarGold,
                UiPicture.Star, active: false).GameObject;
        }
        return golds;
    }

    /// <summary>A label in the shared text colours.</summary>
    public static Label AddText(Component parent, string name, UiRect rect, UiText text, float size = TextSize, bool muted = false,
        TextAlignment alignment = TextAlignment.Centre) =>
        parent.AddLabel(name, rect, text, size, muted ? MutedText : UiColour.White, alignment);

    // The small banner's height at the top of the canvas, and a little air under it.
    private static readonly float BannerClearance = Velmora.Platform.Services.AdSize.Banner.Height + 6f;

    /// <summary>
    /// A dialog: a full-screen dimmed layer that takes every click and key meant for what is under it, with a solid
    /// card in the middle that rises into place. Starts hidden; showing the returned object shows it all.
    /// </summary>
    public static Panel AddDialog(Canvas canvas, InputBlocker blocker, string name, float width, float height, UiText title, out Panel card)
    {
        Panel layer = canvas.AddPanel(name, new UiRect(0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight), DialogDim, active: false);
        AddShield(layer, blocker);
        // Centred, but never under the small banner the menus keep at the top right: a tall card starts below it.
        float top = MathF.Max((Canvas.ReferenceHeight - height) / 2f, MathF.Min(BannerClearance, Canvas.ReferenceHeight - height));
        card = AddCard(layer, name + " card", new UiRect((Canvas.ReferenceWidth - width) / 2f, top, width, height));
        card.Colour = DialogCard;
        AddText(card, name + " title", new UiRect(0, 22, width, 44), title, HeadingSize);
        return layer;
    }

    /// <summary>
    /// A full-screen cover for a wait: the game's name, a caption and a bar that fills over <paramref name="seconds"/>.
    /// Starts hidden, and shields what is under it while shown.
    /// </summary>
    public static Panel AddLoadingCover(Canvas canvas, InputBlocker blocker, string name, UiText caption, float seconds)
    {
        Panel cover = canvas.AddPanel(name, new UiRect(0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight), UiColour.FromHex(0x141922), active: false);
        AddShield(cover, blocker);
        AddText(cover, name + " title", new UiRect(0, 250, Canvas.ReferenceWidth, 80), "VELMORA", 72f);
        AddText(cover, name + " caption", new UiRect(0, 340, Canvas.ReferenceWidth, 40), caption, TextSize, muted: true);
        var barRect = new UiRect(440, 410, 400, 10);
        cover.AddImage(name + " bar back", barRect, UiColour.FromHex(0x2C3442), UiPicture.Rounded);
        UiImage bar = cover.AddImage(name + " bar", barRect, Accent, UiPicture.Rounded);
        bar.FillMethod = FillMethod.Horizontal;
        bar.GameObject.AddComponent<LoadingBar>().Seconds = seconds;
        return cover;
    }

    // A see-through button over the whole screen, first under its layer so every other widget of the layer is above it.
    private static void AddShield(Panel layer, InputBlocker blocker)
    {
        Button shield = layer.AddButton(layer.GameObject.Name + " shield", new UiRect(0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight), "",
            blocker, nameof(InputBlocker.swallow), UiColour.Transparent);
        shield.HoverColour = UiColour.Transparent;
        shield.PressedColour = UiColour.Transparent;
    }
}
