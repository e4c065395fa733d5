/*
 * Checks each accessibility choice by its effect in a running game session: camera offset, clock
 * speed, burst count, hazard frames, analytics line or label size. A test sets the choice through
 * Access, advances the engine with Tick and then measures what play did. The session is created
 * with the test class and disposed with it, and xUnit builds a new instance for every case, so
 * each starts with its own host. The restart test builds a second host on the same preferences and
 * paths, and the text size test walks every language and section of the settings page.
 */
using Kavo.Game.Tests.Support;
using System.Numerics;
using Kavo.Core;
using Kavo.Engine;
using Kavo.Game.Tests.Flight;

namespace Kavo.Game.Tests.Ui;

/// <summary>Each accessibility choice, seen through play on the real content.</summary>
public sealed class SettingsAccessibilityTests : IDisposable
{
    private readonly GameSession _session = new();

    public void Dispose() => _session.Dispose();

    private EngineHost Host => _session.Host;

    private AccessibilitySettings Access => AccessibilitySettings.For(Host);

    private void Tick(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            // A fixed step makes frame counts exact: 60 ticks are one second of real time,
            // whatever the game speed does to play time.
            Host.Tick(1f / 60f);
        }
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Reduced_motion_takes_the_shake_out_of_a_knock(bool reduced, bool moves)
    {
        Access.ReducedMotion = reduced;
        var camera = Host.FindFirstObjectOfType<FollowCamera>(includeInactive: false)!;
        // Taken before the knock, since it is the value that every later offset is compared with.
        var rest = camera.Offset;
        var offsets = new List<Vector2>();

        DesktopHaptics.Vibrate(Host, TimeSpan.FromMilliseconds(100));
        // A knock of 100 ms lasts six frames at this step, so eight samples cover all of it.
        // Sampling each frame matters because a shake has settled again by its end and a single
        // late reading could miss it.
        for (var i = 0; i < 8; i++)
        {
            Tick();
            offsets.Add(camera.Offset);
        }

        Assert.Equal(moves, offsets.Any(o => o != rest));
    }

    [Fact]
    public void Reduced_motion_calms_the_particles_and_the_window_pop()
    {
        Access.ReducedMotion = true;
        // No tick comes before this, so setting the choice must reach the renderer at once.
        Assert.Equal(AccessibilitySettings.REDUCED_PARTICLE_MOTION, Host.Rendering.ParticleMotion);

        // The rate window pops in from nothing; under reduced motion it is simply there.
        var rate = (UIRateAppController)UIManager.Instance!.rateAppController!;
        rate.OpenForLook();
        // After a single frame a normal pop would still be under way, so full scale and full alpha
        // here show that it was skipped.
        Tick();
        Assert.Equal((Vector2.One, 1f), (rate.canvasGroup!.Transform.LocalScale, rate.canvasGroup.Alpha));

        Access.ReducedMotion = false;
        Assert.Equal(1f, Host.Rendering.ParticleMotion);
    }

    [Theory]
    [InlineData(100)]
    [InlineData(70)]
    public void The_game_speed_scales_play_time_and_survives_the_settings_page_standing_play_still(int percent)
    {
        var settings = UIManager.Instance!.settingsController!;
        settings.Open();
        Tick();
        settings.GameSpeedChosen(percent);
        // The open page holds time at zero, and choosing a speed must not set play going again
        // behind it. The chosen speed takes hold when the page closes.
        Assert.Equal(0f, Host.Time.TimeScale);
        settings.Close();

        // Measured from after the close. At 70 percent, 60 frames of 1/60 s must add 0.7 s of play
        // time, compared to three decimals.
        var start = Host.Time.TimeAsDouble;
        Tick(60);
        Assert.Equal(percent / 100.0, Host.Time.TimeAsDouble - start, 3);
    }

    [Fact]
    public void A_level_done_tells_analytics_the_speed_it_was_played_at()
    {
        Access.GameSpeed = 80;
        AnalyticsController.Instance!.LogEventLevelUp();

        // Read straight after logging, so the entry must already be on disk. The last match is
        // taken in case the journal holds an earlier LevelUp.
        var line = File.ReadAllLines(Host.Paths.DataFile(JsonLinesJournal.AnalyticsFile)).Last(l => l.Contains("\"LevelUp\"", StringComparison.Ordinal));
        // Spaces are removed first, so the check does not depend on how the JSON is laid out.
        Assert.Contains("\"GameSpeed\":80", line.Replace(" ", string.Empty, StringComparison.Ordinal));
    }

    [Fact]
    public void Holding_a_pedal_repeats_its_burst_at_a_fast_tappers_rate_only_with_hold_to_thrust()
    {
        var ship = _session.Runner.starshipController!;
        // Holds D for one second and counts the bursts. A burst shows as a rise of
        // forceIntervalTmp across one tick; a value that falls or stays the same is not counted.
        int Bursts(bool hold)
        {
            Access.HoldToThrust = hold;
            var count = 0;
            Host.Input.FeedKey(Key.D, true);
            for (var i = 0; i < 60; i++)
            {
                var before = ship.forceIntervalTmp;
                Tick();
                if (ship.forceIntervalTmp > before)
                {
                    count++;
                }
            }

            // Releasing the key and waiting half a second ends this run, so the next call begins
            // with a new press and not with a key still held.
            Host.Input.FeedKey(Key.D, false);
            Tick(30);
            return count;
        }

        Assert.Equal(1, Bursts(hold: false));
        // Seven to nine bursts in 60 frames is one about every seven to nine frames. The range
        // leaves room for where the first and last burst fall within the second.
        Assert.InRange(Bursts(hold: true), 7, 9);
    }

    [Fact]
    public void High_contrast_frames_every_hazard_sprite_and_hides_the_frames_when_switched_off()
    {
        Access.HighContrastHazards = true;
        Tick(30);
        // Finds frames by the name of each renderer's parent, so Distinct is needed where several
        // renderers share one frame. Inactive ones are included because the last assert looks for
        // frames that are switched off; without them it would have nothing to check.
        static IEnumerable<GameObject> FramesOf(Enemy hazard) => hazard.GetComponentsInChildren<SpriteRenderer>(includeInactive: true)
            .Select(r => r.Transform.Parent?.GameObject).OfType<GameObject>().Where(p => p.Name == HazardOutlines.FrameName).Distinct();
        var hazards = Host.FindObjectsOfType<Enemy>();

        Assert.NotEmpty(hazards);
        Assert.All(hazards, h => Assert.NotEmpty(FramesOf(h)));

        Access.HighContrastHazards = false;
        Tick();
        Assert.All(hazards.SelectMany(FramesOf), f => Assert.False(f.ActiveSelf));
    }

    [Fact]
    public void Each_choice_is_kept_across_a_restart_and_a_damaged_one_falls_back_with_a_line()
    {
        Access.ReducedMotion = true;
        Access.TextSize = 150;
        // These two go straight into the preferences, past the setters, to stand for damaged data:
        // 55 as a speed, and a text where a yes or no choice is kept.
        Host.Prefs.SetInt(AccessibilitySettings.GameSpeedKey, 55);
        Host.Prefs.SetString(AccessibilitySettings.HoldToThrustKey, "yes");

        // The capture opens before the second host is composed, so that warnings logged while the
        // choices are loaded are caught.
        using var log = new LogCapture();
        using var restarted = TestWiring.Composed(new EngineHost(new EngineOptions { Preferences = Host.Prefs, Paths = Host.Paths }));
        var again = AccessibilitySettings.For(restarted);

        // The sound choices return as set, while the damaged ones fall back to 100 and false. One
        // bad value must not cost the player the others.
        Assert.Equal((true, 150, 100, false), (again.ReducedMotion, again.TextSize, again.GameSpeed, again.HoldToThrust));
        Assert.Equal(1.5f, restarted.UI.TextScale);
        Assert.Contains(log.Sink.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(AccessibilitySettings.GameSpeedKey, StringComparison.Ordinal));
        Assert.Contains(log.Sink.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(AccessibilitySettings.HoldToThrustKey, StringComparison.Ordinal));
    }

    /// <summary>
    /// Taken from the game's own list, so a size added there is tested without a change here.
    /// </summary>
    public static TheoryData<int> TextSizes => new(AccessibilitySettings.TextSizes);

    [Theory]
    [MemberData(nameof(TextSizes))]
    public void Every_label_of_every_section_fits_its_box_in_every_language_at_each_text_size(int percent)
    {
        Access.TextSize = percent;
        var settings = UIManager.Instance!.settingsController!;
        settings.Open();
        var localization = Kavo.Core.Localization.LocalizationProvider.For(Host);
        var grew = false;
        foreach (var language in localization.GetAvailableLanguages.Keys)
        {
            localization.ChangeLanguage(language);
            foreach (var section in settings.sections!.Sections)
            {
                settings.sections.Show(section);
                // Each section gets a frame after it is shown, so its labels are measured as laid
                // out in the current language and size.
                Tick();
                foreach (var label in settings.GetComponentsInChildren<TextLabel>())
                {
                    var rect = label.ScreenRect;
                    var layout = label.Layout;
                    // Half a pixel of slack absorbs rounding in the layout. The message names
                    // language, section and text, since one case covers many labels.
                    Assert.True(layout.Width <= rect.Width + 0.5f && layout.Height <= rect.Height + 0.5f, $"{language} {section}: \"{label.Text}\" is {layout.Width}x{layout.Height} in a {rect.Width}x{rect.Height} box");
                    // Compares the drawn size with the label's nominal size in pixels, with one
                    // percent to spare. For a font size of 20 at scale 1, 20 does not count as
                    // grown but 30 does. One grown label is enough, because those without room may
                    // stay smaller to fit.
                    grew |= layout.PixelSize > label.FontSize * label.Canvas!.ScaleFactor * 1.01f;
                }
            }
        }

        // Where there is room, a larger size really draws larger.
        Assert.Equal(percent > 100, grew);
    }
}
