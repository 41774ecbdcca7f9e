/*
 * Holds the game to ending in the same state whenever it gets the same input. WriteClickReplay
 * saves one click on a screw of the Demo scene as a recording, ReplayInExecutable plays such a
 * file in a child process and returns its state dump, and DirectRun makes the same click in this
 * process; the dumps are then compared as text. Other tests record during a replay and check the
 * events that come back, or feed in files that must be refused with exit code 2. The click frame
 * and the run length have to agree on both paths, or the dumps differ.
 */
using Anvil;

namespace Zarvek.Desktop.Tests;

/// <summary>Recording and replay reproduce a session exactly: in the executable (headless and windowed) and in the engine's headless host.</summary>
public sealed class ReplayTests
{
    // Screw 1 of the demo (world -2.4, 3.6) in screen units: the blue plate's left screw.
    private static readonly Vector2 ScrewOne = new(540 - 2.4f * 120, 960 - 3.6f * 120);
    /// <summary>
    /// Frames count from 1. The run goes on for 110 frames after the press, which gives the physics
    /// time to show a difference.
    /// </summary>
    private const int ClickFrame = 10, TotalFrames = 120;

    private static string WriteClickReplay(TempFolder temp)
    {
        // A recording of the first version, which has no click within a frame: it still plays.
        var recording = new InputRecording { Version = 1, Frames = TotalFrames };
        // ScrewOne comes to about (252, 528), with screen y growing downward. The press is in
        // frame 10 and the release in frame 11.
        recording.Events.Add(new InputEvent { Frame = ClickFrame, Kind = "down", X = ScrewOne.X, Y = ScrewOne.Y });
        recording.Events.Add(new InputEvent { Frame = ClickFrame + 1, Kind = "up", X = ScrewOne.X, Y = ScrewOne.Y });
        var path = temp.File("click.json");
        recording.Save(path);
        return path;
    }

    /// <summary>The same click through the headless host's own tap, in this process.</summary>
    private static string DirectRun(bool click)
    {
        using var host = new HeadlessHost();
        DemoScene.Register(host.Engine);
        host.LoadScene(DemoScene.Name);
        // Nine frames are stepped first so that the tap falls in frame 10, as in the recording;
        // the 111 after it bring the total to 120.
        host.Step(ClickFrame - 1);
        if (click) host.Tap(ScrewOne);
        host.Step(TotalFrames - (ClickFrame - 1));
        return StateDump.Describe(host.Engine);
    }

    private static string ReplayInExecutable(TempFolder temp, string replay, bool window, params string[] extra)
    {
        // Headless and windowed runs write different dumps. A second run of the same kind
        // overwrites the first dump, whose text has been returned by then.
        var dump = temp.File(window ? "window-state.txt" : "headless-state.txt");
        string[] args = ["--scene", "Demo", "--replay", replay, "--dump-state", dump, "--data-dir", temp.File("data"), "--mute", .. extra];
        // No --frames is passed: the recording's own Frames sets the length of the run.
        var result = ZarvekProcess.Run(window ? args : ["--headless", .. args], window);
        // Checked before the dump is read, so a failed run shows its own error and not a missing
        // file.
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Error}");
        return File.ReadAllText(dump);
    }

    [Fact]
    public void A_replayed_click_in_the_executable_matches_the_same_tap_in_the_headless_host()
    {
        using var temp = new TempFolder();
        var replayed = ReplayInExecutable(temp, WriteClickReplay(temp), window: false);
        var direct = DirectRun(click: true);

        Assert.Equal(direct, replayed);
        Assert.StartsWith($"frame {TotalFrames}\n", replayed);
        // The click took screw 1 out of the scene. The space after the number keeps a name such as
        // Screw 10 from matching.
        Assert.DoesNotContain("Screw 1 ", replayed);
        // The click changed the run: the blue plate swings on its other screw.
        Assert.NotEqual(DirectRun(click: false), direct);
    }

    [Fact]
    public void Recording_a_replayed_session_gives_back_its_events_and_replays_the_same()
    {
        using var temp = new TempFolder();
        var replay = WriteClickReplay(temp);
        var recorded = temp.File("recorded.json");
        var first = ReplayInExecutable(temp, replay, window: false, "--record", recorded);

        var recording = InputRecording.Load(recorded, out var error);
        Assert.True(recording is not null, error);
        Assert.Equal(TotalFrames, recording.Frames);
        var events = recording.Events.Select(e => (e.Frame, e.Kind, e.X, e.Y)).ToArray();
        // The coordinates are compared exactly, so a float must survive being saved, loaded,
        // replayed and saved again without rounding.
        Assert.Equal([(ClickFrame, "down", ScrewOne.X, ScrewOne.Y), (ClickFrame + 1, "up", ScrewOne.X, ScrewOne.Y)], events);
        // Replaying the recorded file as well catches a loss that the four compared event fields
        // would not show.
        Assert.Equal(first, ReplayInExecutable(temp, recorded, window: false));
    }

    [Fact]
    public void A_click_within_one_frame_replays_as_a_click_and_records_back_as_one_frames_down_and_up()
    {
        using var temp = new TempFolder();
        // Version keeps its default here, because a version 1 recording has no click within a
        // frame.
        var recording = new InputRecording { Frames = TotalFrames };
        recording.Events.Add(new InputEvent { Frame = ClickFrame, Kind = "down", X = ScrewOne.X, Y = ScrewOne.Y });
        // Same frame as the press, so only the order in the list tells that the release comes
        // second.
        recording.Events.Add(new InputEvent { Frame = ClickFrame, Kind = "up", X = ScrewOne.X, Y = ScrewOne.Y });
        var replay = temp.File("quick.json");
        recording.Save(replay);
        var recorded = temp.File("recorded.json");

        var state = ReplayInExecutable(temp, replay, window: false, "--record", recorded);

        // The screw is gone although the button was already up again when the frame ended, so the
        // click was not lost.
        Assert.DoesNotContain("Screw 1 ", state);
        var again = InputRecording.Load(recorded, out var error);
        Assert.True(again is not null, error);
        Assert.Equal(InputRecording.CurrentVersion, again.Version);
        Assert.Equal([(ClickFrame, "down"), (ClickFrame, "up")], again.Events.Select(e => (e.Frame, e.Kind)).ToArray());
    }

    [SkippableFact]
    public void A_windowed_replay_ends_in_the_same_state_as_a_headless_one()
    {
        // Comes first so that a machine without a display skips before any process is started.
        ZarvekProcess.RequireDisplay();
        using var temp = new TempFolder();
        var replay = WriteClickReplay(temp);
        Assert.Equal(ReplayInExecutable(temp, replay, window: false), ReplayInExecutable(temp, replay, window: true));
    }

    public static TheoryData<string, string> BadReplays => new()
    {
        { "", "is empty" },
        { "{\"format\":\"something-else\",\"version\":1}", "not an input recording" },
        { "{\"format\":\"zarvek-input\",\"version\":7}", "unsupported version 7" },
        { "{\"format\":\"zarvek-input\",\"version\":1,\"events\":[{\"frame\":3,\"kind\":\"wiggle\"}]}", "unknown kind \"wiggle\"" },
        { "{\"format\":\"zarvek-input\",\"version\":1,\"events\":[{\"frame\":0,\"kind\":\"down\",\"x\":1,\"y\":1}]}", "frame must be 1 or more" },
        { "{\"format\":\"zarvek-input\",\"version\":1,\"events\":[{\"frame\":2,\"kind\":\"down\"}]}", "needs finite x and y" },
        { "{\"format\":\"zarvek-input\",\"version\":1,\"events\":[{\"frame\":2,\"kind\":\"key-down\",\"key\":\"Hyper\"}]}", "unknown key \"Hyper\"" },
        { "{\"format\":\"zarvek-input\",\"version\":1,\"events\":[{\"frame\":5,\"kind\":\"move\",\"x\":1,\"y\":1},{\"frame\":4,\"kind\":\"move\",\"x\":1,\"y\":1}]}", "frames go backwards" },
        { "{\"format\":\"zarvek-input\",\"version\":1,\"frames\":2147483647}", "more than 36000 frames past the last event" },
        { "{\"format\":\"zarvek-input\",\"version\":1,\"frameSeconds\":0.5}", "frameSeconds must be 1/60" },
        { "{\"format\":\"zarvek-input\",\"version\":1,\"events\":[{\"frame\":2,\"kind\":\"\\ud800\"}]}", "not valid JSON" },
        { "{\"format\":\"zarvek-input\",\"version\":1,\"identity\":{\"scene\":\"Demo\",\"gameVersion\":\"0.0.1-other\"}}", "recorded on game version 0.0.1-other" },
        { "{\"format\":\"zarvek-input\",\"version\":1,\"identity\":{\"scene\":\"GamePlay\"}}", "recorded on scene \"GamePlay\" (now \"Demo\")" },
    };

    [Theory]
    [MemberData(nameof(BadReplays))]
    public void An_unusable_replay_file_is_an_error_with_its_reason_and_exit_code_2(string content, string reason)
    {
        using var temp = new TempFolder();
        var path = temp.File("bad.json");
        File.WriteAllText(path, content);
        // The scene must stay Demo: the last row expects it in the message as the current scene.
        var result = ZarvekProcess.Run(["--headless", "--scene", "Demo", "--replay", path, "--data-dir", temp.File("data")]);
        Assert.Equal(2, result.ExitCode);
        Assert.Contains(reason, result.Error);
    }

    [Fact]
    public void A_missing_replay_file_is_an_error_naming_it()
    {
        using var temp = new TempFolder();
        var path = temp.File("nowhere.json");
        var result = ZarvekProcess.Run(["--headless", "--replay", path, "--data-dir", temp.File("data")]);
        Assert.Equal(2, result.ExitCode);
        // The whole path is expected, not just the file name; nothing creates the file in the new
        // folder.
        Assert.Contains("no such file: " + path, result.Error);
    }
}
