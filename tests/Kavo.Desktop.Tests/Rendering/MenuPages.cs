using Kavo.Engine;
using Kavo.Game;
using Kavo.Game.Simulation;

namespace Kavo.Desktop.Tests.Rendering;

/// <summary>
/// Leads a window run from the loading screen to the main menu and on to its stage page, and counts, once each page
/// has settled, how many of its shown labels fit their boxes.
/// </summary>
internal sealed class MenuPages
{
    /// <summary>Frames after opening a page before its slide has ended and its labels are measured.</summary>
    public const int SettleFrames = 45;

    /// <summary>The frame the picture is taken in: the loading takes well under 200 frames, then both pages settle.</summary>
    public const int LastFrame = 200 + 3 * SettleFrames;

    private readonly ScriptedPlayer _player;
    private int _playFrames = -1;

    public MenuPages(ScriptedPlayer player) => _player = player;

    /// <summary>"fitting shown" for the location page; "-" until it was measured.</summary>
    public string Menu { get; private set; } = "-";

    /// <summary>"fitting shown" for the stage page; "-" until it was measured.</summary>
    public string Stages { get; private set; } = "-";

    public void BeforeFrame(float frameSeconds)
    {
        _player.BeforeFrame(frameSeconds);
        if (!_player.IsPlaying)
        {
            return;
        }

        _playFrames++;
        if (_playFrames == 0)
        {
            Open("menu");
        }
        else if (_playFrames == SettleFrames + 1)
        {
            Open("stages");
        }
    }

    public void AfterFrame()
    {
        if (_playFrames == SettleFrames)
        {
            Menu = Measure();
        }
        else if (_playFrames == 2 * SettleFrames + 1)
        {
            Stages = Measure();
        }
    }

    private static void Open(string window)
    {
        if (!WindowOpeners.Open(window))
        {
            throw new InvalidOperationException($"The {window} window could not be opened once play had started.");
        }
    }

    private static string Measure()
    {
        var menu = UIManager.Instance?.mainMenuController ?? throw new InvalidOperationException("No main menu is registered.");
        var shown = menu.GetComponentsInChildren<TextLabel>().Where(static l => l.GameObject.ActiveInHierarchy && l.Text.Length > 0).ToList();
        var fitting = shown.Count(static l => l.Layout.Width <= l.ScreenRect.Width + 0.5f && l.Layout.Height <= l.ScreenRect.Height + 0.5f);
        return $"{fitting} {shown.Count}";
    }
}
