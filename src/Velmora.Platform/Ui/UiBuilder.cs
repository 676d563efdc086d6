using Velmora.Platform.Core;
using Velmora.Platform.Input;

namespace Velmora.Platform.Ui;

/// <summary>Short ways for scene builders to create widgets under a parent.</summary>
public static class UiBuilder
{
    /// <summary>Creates a canvas object at the root of the scene.</summary>
    public static Canvas CreateCanvas(this Engine engine, string name, int sortOrder = 0)
    {
        Canvas canvas = engine.CreateObject(name).AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>Adds a panel under <paramref name="parent"/>.</summary>
    public static Panel AddPanel(this Component parent, string name, UiRect rect, UiColour colour, bool active = true)
    {
        Panel panel = Child(parent, name, active).AddComponent<Panel>();
        panel.Rect = rect;
        panel.Colour = colour;
        return panel;
    }

    /// <summary>Adds an image under <paramref name="parent"/>.</summary>
    public static UiImage AddImage(this Component parent, string name, UiRect rect, UiColour colour, UiPicture picture = UiPicture.Rectangle, bool active = true)
    {
        UiImage image = Child(parent, name, active).AddComponent<UiImage>();
        image.Rect = rect;
        image.Colour = colour;
        image.Picture = picture;
        return image;
    }

    /// <summary>Adds a label under <paramref name="parent"/>.</summary>
    /// <remarks>A keyed <paramref name="text"/> follows the language; a string shows as it stands.</remarks>
    public static Label AddLabel(this Component parent, string name, UiRect rect, UiText text, float fontSize = 28f, UiColour? colour = null, TextAlignment alignment = TextAlignment.Centre)
    {
        Label label = Child(parent, name, true).AddComponent<Label>();
        label.Rect = rect;
        label.Show(text);
        label.FontSize = fontSize;
        label.Colour = colour ?? UiColour.White;
        label.Alignment = alignment;
        return label;
    }

    /// <summary>Adds a button bound to <paramref name="target"/>'s operation, with a caption centred on it.</summary>
    public static Button AddButton(this Component parent, string name, UiRect rect, UiText caption, Component target, string operationName,
        UiColour? colour = null, Key shortcut = Key.None, float fontSize = 26f)
    {
        Button button = Child(parent, name, true).AddComponent<Button>();
        button.Rect = rect;
        button.Colour = colour ?? UiColour.FromHex(0xF2B632);
        button.Shortcut = shortcut;
        button.Bind(target, operationName);
        if (!caption.IsEmpty)
            button.AddLabel(name + " caption", new UiRect(0, 0, rect.Width, rect.Height), caption, fontSize, UiColour.FromHex(0x1B1B1B));
        return button;
    }

    private static GameObject Child(Component parent, string name, bool active) =>
        parent.Engine.CreateObject(name, parent.Transform, active);
}
