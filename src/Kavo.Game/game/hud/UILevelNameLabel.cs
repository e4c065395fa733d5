/*
 * Builds a plate with a centred text that the label and its controller share, and passes a new
 * level name through that controller when there is one.
 */
using System.Numerics;
using Kavo.Engine;

namespace Kavo.Game;

/// <summary>
/// The name of the level being played, on a plate at the top of the screen. Its <see cref="UILevelNameController"/>
/// keeps it to development builds.
/// </summary>
public sealed class UILevelNameLabel : Component, ILevelNameLabelView
{
    public const float PLATE_WIDTH = 380f;
    public const float PLATE_HEIGHT = 96f;

    public ShadowText? textLevelName;

    /// <summary>
    /// Reads as empty while no text has been assigned.
    /// </summary>
    public string LevelName => textLevelName?.Text ?? string.Empty;

    public static UILevelNameLabel Build(Transform parent, Vector2 position)
    {
        var plateImage = HudWidgets.Picture(parent, "LevelName", HudSprites.PanelHeader, HudWidgets.Top, position, new Vector2(PLATE_WIDTH, PLATE_HEIGHT));
        plateImage.PreserveAspect = false;
        var label = plateImage.GameObject.AddComponent<UILevelNameLabel>();
        label.textLevelName = HudWidgets.Text(plateImage.Transform, "Text", string.Empty, 46f, TextAnchor.MiddleCenter, HudWidgets.Center, new Vector2(0f, 4f), new Vector2(PLATE_WIDTH - 30f, PLATE_HEIGHT));
        // The controller gets the same text object, so a name it writes there is also what
        // LevelName returns.
        plateImage.GameObject.AddComponent<UILevelNameController>().levelNameText = label.textLevelName;
        return label;
    }

    public void SetLevelNameTextStatic(string name)
    {
        // The name goes through the controller if the object has one; only a label without it
        // writes the text directly, which needs textLevelName set.
        if (GetComponent<UILevelNameController>() is { } controller)
        {
            controller.SetLevelNameText(name);
        }
        else
        {
            textLevelName!.Text = name;
        }
    }
}
