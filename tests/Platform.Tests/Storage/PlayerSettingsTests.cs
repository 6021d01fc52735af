/*
 * Checks the player's settings on top of the preferences file: a changed value is written,
 * announced to listeners and found again by a new instance. Values outside a setting's range are
 * brought back into it, whether they come from the file or from code. The last test follows two of
 * the values further, to the size of the interface and the turning of the camera.
 */
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Storage;

namespace Tovlabrin.Platform.Tests.Storage;

public class PlayerSettingsTests
{
    [Fact]
    public void A_change_is_stored_at_once_told_to_listeners_and_read_back_by_the_next_process()
    {
        using var t = new TestRuntime();
        var settings = PlayerSettings.Of(t.Runtime);
        Assert.Equal(PlayerSettings.DefaultLevel, settings.MusicVolume.Value);
        var heard = new List<float>();
        settings.MusicVolume.Changed.AddListener(heard.Add);

        settings.MusicVolume.Value = 14;
        // Repeats the value on purpose: the list of heard values must still hold a single 14.
        settings.MusicVolume.Value = 14;
        settings.EffectsVolume.Value = 100;
        settings.FullScreen.Value = true;

        // told once: setting the value it has is no change
        Assert.Equal(new[] { 14f }, heard);
        // A new Preferences object over the same directory has only the file to go by, which is
        // how a later process would see it.
        var next = new PlayerSettings(new Preferences(t.DataDirectory, t.Runtime.Log));
        Assert.Equal((14f, 100f, true), (next.MusicVolume.Value, next.EffectsVolume.Value, next.FullScreen.Value));
    }

    /// <summary>
    /// The text goes into the JSON as it stands, so the first two rows are numbers and the third is
    /// a string. The numbers go to the nearest end of 0 to 100, while the string has no nearest
    /// value and gives the default.
    /// </summary>
    [Theory]
    [InlineData("150", 100f)]
    [InlineData("-3", 0f)]
    [InlineData("\"loud\"", PlayerSettings.DefaultLevel)]
    public void A_stored_level_out_of_range_or_of_the_wrong_kind_comes_back_usable(string stored, float read)
    {
        using var t = new TestRuntime();
        Directory.CreateDirectory(t.DataDirectory);
        File.WriteAllText(Path.Combine(t.DataDirectory, Preferences.FileName), $"{{ \"settings.musicVolume\": {stored} }}");
        Assert.Equal(read, PlayerSettings.Of(t.Runtime).MusicVolume.Value);

        // NaN compares false with both ends of a range, so it cannot be clamped; the default takes
        // its place, not the level read before.
        PlayerSettings.Of(t.Runtime).MusicVolume.Value = float.NaN;
        Assert.Equal(PlayerSettings.DefaultLevel, PlayerSettings.Of(t.Runtime).MusicVolume.Value);
    }

    [Fact]
    public void A_data_directory_that_cannot_be_written_keeps_the_setting_for_the_run_and_says_so()
    {
        using var t = new TestRuntime();
        // a file where the data directory should be: nothing can be written under it
        Directory.CreateDirectory(Path.GetDirectoryName(t.DataDirectory)!);
        File.WriteAllText(t.DataDirectory, "");
        try
        {
            var settings = new PlayerSettings(new Preferences(t.DataDirectory, t.Runtime.Log));
            // No volume can be -1, so finding 30 later proves that the listener was called.
            float heard = -1;
            settings.EffectsVolume.Changed.AddListener(v => heard = v);
            settings.EffectsVolume.Value = 30;

            Assert.Equal(30, settings.EffectsVolume.Value);
            Assert.Equal(30, heard);
            Assert.Contains(t.Runtime.Log.Messages(LogLevel.Error), m => m.Contains("preferences could not be saved", StringComparison.Ordinal));
        }
        finally
        {
            // The file is removed even when an assertion fails, and before the runtime is
            // disposed.
            File.Delete(t.DataDirectory);
        }
    }

    [Fact]
    public void Interface_scale_and_mouse_sensitivity_stay_in_their_ranges_and_reach_the_canvas_and_the_camera()
    {
        using var t = new TestRuntime();
        var settings = PlayerSettings.Of(t.Runtime);
        Assert.Equal((PlayerSettings.DefaultUiScale, 1f, PlayerSettings.MaxLevel), (settings.UiScale.Value, settings.MouseSensitivity.Value, settings.MasterVolume.Value));
        // 900 lies above the largest scale and 0 below the smallest sensitivity, so each value
        // ends at its own limit.
        settings.UiScale.Value = 900;
        settings.MouseSensitivity.Value = 0;
        Assert.Equal((PlayerSettings.MaxUiScale, PlayerSettings.MinSensitivity), (settings.UiScale.Value, settings.MouseSensitivity.Value));

        var canvas = Tovlabrin.Platform.UI.Widgets.Canvas();
        // Taken before the scale is set, so the expected factor is a ratio and needs no window
        // size.
        float fitted = canvas.ScaleFactor;
        // 1.1 is inside what a window of the reference size allows (larger sizes are held to fit it)
        Tovlabrin.Platform.UI.UiSystem.Of(t.Runtime).Scale = 1.1f;
        Assert.Equal(fitted * 1.1f, canvas.ScaleFactor, 4);

        var camera = new SceneObject("Camera").AddComponent<Tovlabrin.Platform.Character.ThirdPersonCamera>();
        // Set after the camera was made, so the camera has to follow later changes. A movement of
        // 10 then turns it by 10 times its own sensitivity times 2.
        settings.MouseSensitivity.Value = 2;
        float yaw = camera.Yaw;
        camera.RotateCamera(10, 0);
        Assert.Equal(yaw + 10 * camera.Sensitivity * 2, camera.Yaw, 4);
    }
}
