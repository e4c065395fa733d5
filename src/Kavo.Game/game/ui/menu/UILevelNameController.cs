using Kavo.Core;
using Kavo.Engine;

namespace Kavo.Game;

/// <summary>
/// The name of the level object being played, for development builds: a release build removes the label with its
/// object, a debug build shows it.
/// </summary>
public sealed class UILevelNameController : Component
{
    public const string CLONE_SUFFIX = "(Clone)";

    public ShadowText? levelNameText;

    public static UILevelNameController? Instance => CoreUtils.LookupSingleton<UILevelNameController>();

    protected override void OnStart()
    {
        if (!CoreUtils.IsDebugBuild)
        {
            Destroy(GameObject);
            return;
        }

        levelNameText?.GameObject.SetActive(true);
    }

    public void SetLevelNameText(string levelName)
    {
        if (levelNameText is not null)
        {
            levelNameText.Text = levelName.Replace(CLONE_SUFFIX, string.Empty, StringComparison.Ordinal);
        }
    }

    /// <summary>What the runner calls with each level it places: shown only in a debug build, where the label exists.</summary>
    public static void SetLevelNameTextStatic(string levelName)
    {
        if (CoreUtils.IsDebugBuild && Instance is { } label)
        {
            label.SetLevelNameText(levelName);
        }
    }
}
