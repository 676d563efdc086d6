using Velmora.Menus;
using Velmora.Platform.Core;
using Velmora.Platform.Input;
using Velmora.Platform.Ui;
using Velmora.Platform.Vehicles;
using Velmora.State;

namespace Velmora.Scenes;

/// <summary>
/// Builds the settings panel in the menus' look: a dialog with six tabs, a page of lines under each, and a close
/// button. The main menu and the level's pause panel share it.
/// </summary>
public static class SettingsPanelBuilder
{
    /// <summary>The card's size.</summary>
    public const float Width = 960f, Height = 640f;

    private const float RowTop = 150f, RowPitch = 58f, RowHeight = 48f;
    private const float CloseTop = Height - 76f, CloseGap = 8f, LegendHeight = 96f;
    private const float CaptionLeft = 60f, BackLeft = 520f, ValueLeft = 586f, ValueWidth = 240f, StepWidth = 56f;
    private static readonly string[] TabNames = ["Audio", "Display", "Graphics", "Keys", "Steering", "Access"];
    private static readonly string[] TabKeys = ["settings.tab_audio", "settings.tab_display", "settings.tab_graphics", "settings.tab_keys", "settings.tab_steering", "settings.tab_access"];

    /// <summary>
    /// Builds the panel on <paramref name="canvas"/>, hidden; its close button invokes <paramref name="closeOperation"/>
    /// of <paramref name="closeTarget"/> (the panel's own <see cref="SettingsPanel.close"/> when null). The card is
    /// returned so a screen can add lines of its own to the audio page (<see cref="AudioExtraRow"/> says where).
    /// </summary>
    public static SettingsPanel Build(Canvas canvas, InputBlocker blocker, GameSettings settings, MenuFocus focus,
        Component? closeTarget, string? closeOperation, out Panel card)
    {
        GameLanguage.TextsOf(canvas.Engine);
        Panel layer = MenuLook.AddDialog(canvas, blocker, "settingpanel", Width, Height, UiText.Keyed("settings.title"), out card);
        SettingsPanel panel = layer.GameObject.AddComponent<SettingsPanel>();
        panel.settings = settings;
        panel.layer = layer.GameObject;
        panel.shownTab = MenuLook.Accent;
        panel.otherTab = MenuLook.Neutral;
        panel.tabs = BuildTabs(card, panel);
        panel.pages =
        [
            BuildChoicePage(card, "audio page", SettingChoices.Audio, settings),
            BuildChoicePage(card, "display page", SettingChoices.Display, settings),
            BuildChoicePage(card, "graphics page", SettingChoices.Graphics, settings),
            BuildKeysPage(card, panel, settings, focus),
            BuildChoicePage(card, "steering page", SettingChoices.Steering, settings),
            BuildAccessPage(card, settings),
        ];
        MenuLook.AddButton(card, "settings close button", new UiRect((Width - 220f) / 2f, CloseTop, 220, 56), UiText.Keyed("settings.close"),
            closeTarget ?? panel, closeOperation ?? nameof(SettingsPanel.close), Key.Escape);
        panel.showaudio();
        return panel;
    }

    /// <summary>The area of the audio page's line <paramref name="index"/> after its volumes (0 for the first free line).</summary>
    public static float AudioExtraRow(int index) => RowTop + (SettingChoices.Audio.Count + index) * RowPitch;

    /// <summary>The audio page, for lines a screen adds.</summary>
    public static Panel AudioPage(SettingsPanel panel) => panel.pages[SettingsPanel.AudioPage]!.GetComponent<Panel>()!;

    /// <summary>A caption at the left of a line at <paramref name="top"/>.</summary>
    public static void AddCaption(Panel page, string name, float top, UiText text) =>
        MenuLook.AddText(page, name, new UiRect(CaptionLeft, top, 420, RowHeight), text, alignment: TextAlignment.Left);

    /// <summary>Where a line's value sits, for a screen's own two-state buttons.</summary>
    public static UiRect ValueRect(float top) => new(ValueLeft, top, ValueWidth, RowHeight);

    private static Button?[] BuildTabs(Panel card, SettingsPanel panel)
    {
        string[] operations = [nameof(SettingsPanel.showaudio), nameof(SettingsPanel.showdisplay), nameof(SettingsPanel.showgraphics),
            nameof(SettingsPanel.showkeys), nameof(SettingsPanel.showsteering), nameof(SettingsPanel.showaccess)];
        const float tabWidth = 146f, gap = 8f, side = 6f;
        float left = (Width - TabNames.Length * tabWidth - (TabNames.Length - 1) * gap) / 2f;
        var tabs = new Button?[TabNames.Length];
        for (int i = 0; i < tabs.Length; i++)
        {
            Button tab = MenuLook.AddButton(card, TabNames[i].ToLowerInvariant() + " tab", new UiRect(left + i * (tabWidth + gap), 76, tabWidth, 48),
                UiText.Keyed(TabKeys[i]), panel, operations[i]);
            // A long name grown to 150% keeps a little of the tab on each side of it.
            if (tab.GameObject.GetComponentInChildren<Label>() is Label caption)
                caption.Rect = new UiRect(side, 0, tabWidth - 2f * side, 48);
            tabs[i] = tab;
        }
        return tabs;
    }

    private static Panel AddPage(Panel card, string name) =>
        card.AddPanel(name, new UiRect(0, 0, Width, Height), UiColour.Transparent, active: false);

    private static GameObject BuildChoicePage(Panel card, string name, IReadOnlyList<SettingChoice> choices, GameSettings settings,
        float bottom = CloseTop - CloseGap)
    {
        Panel page = AddPage(card, name);
        // A long page draws its lines closer together, so the last stays clear of the close button.
        float pitch = choices.Count < 2 ? RowPitch : MathF.Min(RowPitch, (bottom - RowHeight - RowTop) / (choices.Count - 1));
        for (int i = 0; i < choices.Count; i++)
            AddChoiceRow(page, choices[i], RowTop + i * pitch, settings);
        return page.GameObject;
    }

    private static void AddChoiceRow(Panel page, SettingChoice choice, float top, GameSettings settings)
    {
        string name = choice.Caption.ToLowerInvariant();
        Panel row = page.AddPanel(name + " row", new UiRect(0, top, Width, RowHeight), UiColour.Transparent);
        SettingRow setting = row.GameObject.AddComponent<SettingRow>();
        setting.settings = settings;
        setting.choice = choice;
        // A caption with a note stops where the note starts, so larger text cannot run into it.
        float captionWidth = choice.Note is null ? 440 : 245;
        MenuLook.AddText(row, name + " caption", new UiRect(CaptionLeft, 0, captionWidth, RowHeight), UiText.Keyed(choice.CaptionKey), alignment: TextAlignment.Left);
        if (choice.Note is UiText note)
            MenuLook.AddText(row, name + " note", new UiRect(CaptionLeft + 250, 0, 200, RowHeight), note, 16f, muted: true, TextAlignment.Right);
        MenuLook.AddButton(row, name + " back", new UiRect(BackLeft, 0, StepWidth, RowHeight), "<", setting, nameof(SettingRow.previous));
        setting.value = MenuLook.AddText(row, name + " value", new UiRect(ValueLeft, 0, ValueWidth, RowHeight), choice.Show(settings.InForce));
        MenuLook.AddButton(row, name + " forward", new UiRect(ValueLeft + ValueWidth + 10f, 0, StepWidth, RowHeight), ">", setting,
            nameof(SettingRow.next));
    }

    private static GameObject BuildKeysPage(Panel card, SettingsPanel panel, GameSettings settings, MenuFocus focus)
    {
        Panel page = AddPage(card, "keys page");
        // Two key slots and the pad's button span from under the captions' end to the other pages' forward button.
        const float gap = 16f, right = ValueLeft + ValueWidth + 10f + StepWidth, slotWidth = 172f, firstSlot = right - 3 * slotWidth - 2 * gap;
        // Six rows of controls, then the reset button, the message and the pad's layout under them, all above the close
        // button: the rows are a little lower than the other pages' lines to leave the room.
        const float top0 = 150f, pitch = 50f, slotHeight = 46f;
        float below = top0 + DrivingKeys.ControlCount * pitch;
        string[] headings = ["settings.key_heading", "settings.second_key_heading", "settings.pad_heading"], headingNames = ["first key heading", "second key heading", "pad heading"];
        for (int column = 0; column < headings.Length; column++)
            MenuLook.AddText(page, headingNames[column], new UiRect(firstSlot + column * (slotWidth + gap), top0 - 26, slotWidth, 24), UiText.Keyed(headings[column]),
                18f, muted: true);
        // The message has a line of its own under the reset button, the width of the page: a prompt names a control and a key.
        Label message = MenuLook.AddText(page, "keys message", new UiRect(CaptionLeft, below + 54, Width - 2 * CaptionLeft, 26), "",
            18f, muted: true);
        panel.keysMessage = message;
        for (int control = 0; control < DrivingKeys.ControlCount; control++)
        {
            float top = top0 + control * pitch;
            var driving = (DrivingControl)control;
            MenuLook.AddText(page, KeyNames.EnglishOf(driving) + " caption", new UiRect(CaptionLeft, top, firstSlot - CaptionLeft - gap, slotHeight),
                KeyNames.Of(driving), alignment: TextAlignment.Left);
            for (int slot = 0; slot < DrivingKeys.SlotsPerControl; slot++)
                AddKeySlot(page, new UiRect(firstSlot + slot * (slotWidth + gap), top, slotWidth, slotHeight), driving, slot, settings, focus, message);
            AddPadSlot(page, new UiRect(firstSlot + 2 * (slotWidth + gap), top, slotWidth, slotHeight), driving, settings, focus, message);
        }
        MenuLook.AddButton(page, "reset keys button", new UiRect(CaptionLeft, below + 4, 260, slotHeight), UiText.Keyed("settings.reset_keys"), panel,
            nameof(SettingsPanel.resetkeys));
        Label padLine = MenuLook.AddText(page, "pad layout", new UiRect(CaptionLeft, below + 82, Width - 2 * CaptionLeft, 26), "", 18f, muted: true);
        PadHintLine hint = padLine.GameObject.AddComponent<PadHintLine>();
        hint.settings = settings;
        hint.line = padLine;
        return page.GameObject;
    }

    private static void AddKeySlot(Panel page, UiRect rect, DrivingControl driving, int slot, GameSettings settings, MenuFocus focus, Label message)
    {
        UiText shown = KeyNames.Of(settings.Current.Controls.Keys.KeyFor(driving, slot));
        AddBinding<KeyBindingButton>(page, $"{driving} key {slot + 1}", rect, driving, shown, settings, focus, message).slot = slot;
    }

    private static void AddPadSlot(Panel page, UiRect rect, DrivingControl driving, GameSettings settings, MenuFocus focus, Label message)
    {
        UiText shown = KeyNames.Of(settings.Current.Controls.Pad.ButtonFor(driving));
        AddBinding<PadBindingButton>(page, $"{driving} pad", rect, driving, shown, settings, focus, message);
    }

    private static T AddBinding<T>(Panel page, string name, UiRect rect, DrivingControl driving, UiText shown, GameSettings settings,
        MenuFocus focus, Label message) where T : BindingButton, new()
    {
        Panel holder = page.AddPanel(name, rect, UiColour.Transparent);
        T binding = holder.GameObject.AddComponent<T>();
        binding.settings = settings;
        binding.focus = focus;
        binding.control = driving;
        binding.message = message;
        Button button = MenuLook.AddButton(holder, name + " button", new UiRect(0, 0, rect.Width, rect.Height), shown, binding, nameof(BindingButton.listen));
        binding.caption = button.GameObject.GetComponentInChildren<Label>();
        return binding;
    }

    // Under the lines, a legend of the signals: each mark in its own shape, coloured as the chosen palette has it.
    private static GameObject BuildAccessPage(Panel card, GameSettings settings)
    {
        // The lines close up to leave the legend its room above the close button.
        GameObject page = BuildChoicePage(card, "access page", SettingChoices.Access, settings, CloseTop - CloseGap - LegendHeight - 4f);
        Panel legend = page.GetComponent<Panel>()!.AddPanel("signal legend",
            new UiRect(CaptionLeft, CloseTop - CloseGap - LegendHeight, Width - 2 * CaptionLeft, LegendHeight),
            UiColour.FromHex(0x3B3F45));
        legend.Roundness = MenuLook.RoundnessFor(legend.Rect);
        MenuLook.AddText(legend, "signal legend caption", new UiRect(0, 4, legend.Rect.Width, 24), UiText.Keyed("settings.legend_caption"), 18f,
            muted: true);
        UiPicture[] shapes = [UiPicture.Ring, UiPicture.RingedDisc, UiPicture.ArrowUp, UiPicture.Rectangle, UiPicture.ArrowDown, UiPicture.Rounded];
        string[] names = ["Stops", "Coins", "Route", "Road works", "Wrong way", "Time"];
        string[] nameKeys = ["settings.legend_stops", "settings.legend_coins", "settings.legend_route", "settings.legend_road_works", "settings.legend_wrong_way",
            "settings.legend_time"];
        PaletteLegend colours = legend.GameObject.AddComponent<PaletteLegend>();
        colours.settings = settings;
        colours.marks = new UiImage?[shapes.Length];
        float slot = legend.Rect.Width / shapes.Length;
        for (int i = 0; i < shapes.Length; i++)
        {
            float centre = slot * (i + 0.5f);
            var mark = UiRect.Centred(centre, 48, i == 5 ? 80 : 34, i == 5 ? 14 : 34);
            colours.marks[i] = legend.AddImage(names[i] + " mark", mark, UiColour.White, shapes[i]);
            MenuLook.AddText(legend, names[i] + " name", new UiRect(centre - slot / 2f, 68, slot, 26), UiText.Keyed(nameKeys[i]), 18f);
        }
        colours.Recolour(SignalPalette.For(settings.Current));
        return page;
    }
}
