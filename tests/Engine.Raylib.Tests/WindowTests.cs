/*
 * Draws scenes into the shared window and compares pixels of the captured picture with colours
 * known or worked out from the scene's own settings. Each test skips without a display, then hands
 * its engine work to RunAsync, because GL calls must run on the window's thread, and gets plain
 * values back. Draw runs a host's frames and returns the last picture. At counts y from the bottom
 * as the camera does, while GetPixel and Average count rows from the top, so a sample point must
 * suit the method that reads it. One test starts the game as a separate process and reads its
 * output and screenshot.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Raylib.Tests.Kit;
using Engine.Rendering;
using Game.Content.TestScene;
using Tests.Shared.Frames;

namespace Engine.Raylib.Tests;

/// <summary>Draws into the real window (under xvfb-run) and looks at the pixels.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowTests(WindowFixture fixture)
{
    /// <summary>Runs a few frames of a fresh host and returns the picture of the last one.</summary>
    private CapturedImage Draw(EngineHost host, int frames = 3) => fixture.Draw(host, frames);

    /// <summary>The picture's colour around a screen point (pixels from the bottom-left, as the camera counts).</summary>
    private static Color At(CapturedImage picture, Vector3 screenPoint, int radius = 2) =>
        picture.Average((int)screenPoint.X, picture.Height - 1 - (int)screenPoint.Y, radius);

    /// <summary>
    /// Compares channel by channel, so a large error in one is not averaged away by the others.
    /// Alpha is not compared.
    /// </summary>
    private static void AssertColor(Color expected, Color actual, float tolerance)
    {
        Assert.True(
            MathF.Abs(expected.R - actual.R) <= tolerance && MathF.Abs(expected.G - actual.G) <= tolerance && MathF.Abs(expected.B - actual.B) <= tolerance,
            $"expected {expected}, got {actual}");
    }

    [SkippableFact]
    public async Task TheTestSceneShowsItsGroundBuildingsAndTextTheRightWayRound()
    {
        fixture.SkipWithoutDisplay();
        await fixture.RunAsync(() =>
        {
            using var host = new EngineHost(new ManualClock());
            var scene = ProceduralTestScene.Build("127.0.0.1:1");
            var picture = Draw(host);
            var camera = scene.Camera;
            Assert.Equal((WindowFixture.Width, WindowFixture.Height), (picture.Width, picture.Height));

            // Not blank: sky, ground, buildings and the capsule make many colours.
            var colours = new HashSet<int>();
            // Samples every 97th pixel; the factor 4 keeps the index on a red byte.
            for (var i = 0; i < picture.Rgba.Length; i += 4 * 97)
            {
                // Keeps the top four bits of each channel, so that slight shading does not count
                // as a new colour. For example, (0x80, 0x40, 0x20) becomes 0x248.
                colours.Add((picture.Rgba[i] >> 4) | ((picture.Rgba[i + 1] >> 4) << 4) | ((picture.Rgba[i + 2] >> 4) << 8));
            }
            Assert.True(colours.Count >= 6, $"only {colours.Count} colours: the picture is blank");

            // The ground, lit by the sun from above, where a ray from the camera meets it.
            var groundPoint = new Vector3(WindowFixture.Width * 0.2f, WindowFixture.Height * 0.12f, 0);
            var ray = camera.ScreenPointToRay(groundPoint);
            // The ray must point downwards, or the division below would give a meeting point
            // behind the camera or none at all.
            Assert.True(ray.Direction.Y < 0);
            // Solves origin.Y + t * direction.Y = 0 for the ground at height 0: from 3 m up with a
            // direction Y of -0.5, t is 6.
            var hit = ray.GetPoint(-ray.Origin.Y / ray.Direction.Y);
            Assert.InRange(MathF.Abs(hit.X), 0, 50);
            var sun = scene.Sun;
            // Light on a surface facing up: ambient plus the sun scaled by the cosine between up
            // and the way to the sun. Max keeps a sun below the horizon from taking light away.
            var light = ProceduralTestScene.AmbientColor + sun.Color * (sun.Intensity * MathF.Max(0, Vector3.Dot(Vector3.UnitY, -sun.Direction)));
            var groundLit = ProceduralTestScene.GroundColor * light;
            AssertColor(groundLit, At(picture, groundPoint), 0.05f);

            // The sky, cleared to the camera's colour, at the top-left corner below the text.
            AssertColor(ProceduralTestScene.SkyColor, At(picture, new Vector3(20, WindowFixture.Height - 60, 0)), 0.02f);

            // The red building stands at +X: it must show right of the middle, the blue one at -X left of it.
            var red = camera.WorldToScreenPoint(scene.Buildings[0].Transform.Position);
            var blue = camera.WorldToScreenPoint(scene.Buildings[1].Transform.Position);
            Assert.True(red.X > WindowFixture.Width / 2f && blue.X < WindowFixture.Width / 2f);
            var redSeen = At(picture, red);
            // The channels are compared with each other rather than with one exact colour, as the
            // shade of a wall depends on how the light falls on it.
            Assert.True(redSeen.R > 0.2f && redSeen.R > 2 * redSeen.G && redSeen.R > 2 * redSeen.B, $"no red building at {red}: {redSeen}");
            var blueSeen = At(picture, blue);
            Assert.True(blueSeen.B > 0.2f && blueSeen.B > 1.8f * blueSeen.R, $"no blue building at {blue}: {blueSeen}");

            // The status line: white letters in the top-left corner.
            var white = 0;
            // Here y counts from the top: the area is 24 rows by 292 columns in the corner.
            for (var y = 8; y < 32; y++)
            {
                for (var x = 8; x < 300; x++)
                {
                    var p = picture.GetPixel(x, y);
                    white += p.R > 230 && p.G > 230 && p.B > 230 ? 1 : 0;
                }
            }
            Assert.True(white > 50, $"{white} white pixels where the status text should be");
            return true;
        });
    }

    [SkippableFact]
    public async Task AStillFrameOfTheTestSceneAllocatesNothingInTheWindow()
    {
        fixture.SkipWithoutDisplay();
        var (allocated, text) = await fixture.RunAsync(() =>
        {
            using var host = new EngineHost(new ManualClock());
            var scene = ProceduralTestScene.Build("127.0.0.1:1");
            host.Renderer = fixture.Renderer;
            // Long enough for the meshes to be uploaded, the crates to settle and the readout to stop changing.
            host.RunFrames(60, 0.02);
            // The warm-up frames above are outside the measured delegate, so one-time work such as
            // uploads is not counted.
            var allocated = AllocationRounds.Fewest(() => host.RunFrames(60, 0.02), rounds: 3);
            host.MakeCurrent();
            // The status text is read here, before the host is disposed at the end of the
            // delegate.
            return (allocated, scene.Status.Text);
        });
        Assert.True(allocated == 0, $"{allocated} B over 60 still frames");
        // The manual steps of 0.02 s make this 1 / 0.02 = 50, however fast the window really
        // draws.
        Assert.StartsWith("50 fps", text);
    }

    [SkippableFact]
    public async Task AScreenshotIsWrittenToTheFullPathAskedFor()
    {
        fixture.SkipWithoutDisplay();
        // Two levels that do not exist yet, so writing the file has to create folders first. The
        // random part keeps runs apart.
        var folder = Path.Combine(Path.GetTempPath(), "window-test-" + Guid.NewGuid().ToString("N"), "new folder");
        var path = Path.Combine(folder, "shot.png");
        try
        {
            var (request, picture) = await fixture.RunAsync(() =>
            {
                using var host = new EngineHost(new ManualClock());
                ProceduralTestScene.Build("none");
                host.Renderer = fixture.Renderer;
                host.Step(0.02);
                host.MakeCurrent();
                // Asked for before the single frame that Draw runs, so the file and the returned
                // picture show the same frame and can be compared exactly.
                var request = Screenshot.Request(path);
                var picture = Draw(host, frames: 1);
                return (request, picture);
            });
            // Checked only after that frame, since the request is fulfilled by drawing; its error
            // text explains a failure.
            Assert.True(request.Succeeded, request.Error);
            Assert.True(File.Exists(path));
            var written = await fixture.RunAsync(() =>
            {
                var image = Raylib_cs.Raylib.LoadImage(path);
                // The loaded image lives in native memory that the garbage collector does not
                // free, so it is unloaded even if reading a pixel throws.
                try
                {
                    var c = Raylib_cs.Raylib.GetImageColor(image, 100, 300);
                    return (image.Width, image.Height, c.R, c.G, c.B);
                }
                finally
                {
                    Raylib_cs.Raylib.UnloadImage(image);
                }
            });
            var expected = picture.GetPixel(100, 300);
            // Exact equality, not a tolerance: PNG is lossless, so size and channels must survive
            // the round trip.
            Assert.Equal((picture.Width, picture.Height, expected.R, expected.G, expected.B), written);
        }
        finally
        {
            // The parent is the folder with the random name; deleting it takes the inner folder
            // and the picture along.
            Directory.Delete(Path.GetDirectoryName(folder)!, recursive: true);
        }
    }

    [SkippableFact]
    public async Task TheGameRunForSomeFramesWritesItsLastFrameShowingTheScene()
    {
        fixture.SkipWithoutDisplay();
        var root = Path.Combine(Path.GetTempPath(), "game-run-" + Guid.NewGuid().ToString("N"));
        var shot = Path.Combine(root, "out.png");
        try
        {
            // The executable in a process of its own: it opens its own window on the same display.
            var start = new System.Diagnostics.ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            foreach (var arg in new[]
            {
                Path.Combine(AppContext.BaseDirectory, "Game.Desktop.dll"), "--frames", "30", "--screenshot", shot, "--stats", "--scene", "test",
                "--data-dir", Path.Combine(root, "data"), "--width", WindowFixture.Width.ToString(System.Globalization.CultureInfo.InvariantCulture),
                "--height", WindowFixture.Height.ToString(System.Globalization.CultureInfo.InvariantCulture),
            })
            {
                // Passed as separate arguments, so a path with spaces needs no quoting.
                start.ArgumentList.Add(arg);
            }
            using var game = System.Diagnostics.Process.Start(start)!;
            // Both streams are read from the start and side by side. If one were left unread, its
            // pipe could fill up and the game would block on writing and not exit.
            var output = game.StandardOutput.ReadToEndAsync();
            var errors = game.StandardError.ReadToEndAsync();
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(180));
            try
            {
                await game.WaitForExitAsync(timeout.Token);
            }
            catch (OperationCanceledException)
            {
                // Takes down the game and its children, so no window is left on the display for
                // later tests; the rethrow still fails this one.
                game.Kill(entireProcessTree: true);
                throw;
            }
            // Both outputs go into the message, since an exit code alone does not tell what went
            // wrong. The tasks can be awaited again below and return the same text.
            Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}: {await errors}\n{await output}");
            Assert.Contains("[Desktop] stopped after 30 frames", await output);
            // raylib's information lines go to the log file; the console keeps the game's own.
            Assert.DoesNotContain(Engine.Raylib.RaylibLogBridge.Prefix, await output);
            var figures = global::Tests.Shared.Desktop.RunStatisticsLines.Parse(await output);
            Assert.Equal(30, figures["frames"]);
            Assert.True(figures["fps"] > 0, "frames per second");
            // Percentiles of one set of frame times cannot fall as the percentage rises, so any
            // order other than this means they were computed or printed wrongly.
            Assert.True(
                figures["frame-ms p50"] > 0 && figures["frame-ms p50"] <= figures["frame-ms p95"] && figures["frame-ms p95"] <= figures["frame-ms p99"]
                && figures["frame-ms p99"] <= figures["frame-ms max"],
                "the frame-time percentiles rise to the longest frame");
            Assert.True(figures["startup-ms"] > 0, "start-up time");
            Assert.True(figures["peak-memory-mb"] > 10, "peak memory");

            var (width, height, pixels) = await fixture.RunAsync(() =>
            {
                var image = Raylib_cs.Raylib.LoadImage(shot);
                try
                {
                    // Copied into a managed array row by row from the top, so the pixels can be
                    // examined after the native image is gone.
                    var read = new Color[image.Width * image.Height];
                    for (var y = 0; y < image.Height; y++)
                    {
                        for (var x = 0; x < image.Width; x++)
                        {
                            var c = Raylib_cs.Raylib.GetImageColor(image, x, y);
                            read[(y * image.Width) + x] = new Color(c.R / 255f, c.G / 255f, c.B / 255f);
                        }
                    }
                    return (image.Width, image.Height, read);
                }
                finally
                {
                    Raylib_cs.Raylib.UnloadImage(image);
                }
            });
            Assert.Equal((WindowFixture.Width, WindowFixture.Height), (width, height));
            Color Seen(int x, int yFromTop) => pixels[(yFromTop * width) + x];

            // Rounds each channel down to one of 16 levels, 0.5 becoming 7, and counts the
            // distinct results over the whole picture.
            Assert.True(pixels.Select(p => ((int)(p.R * 15), (int)(p.G * 15), (int)(p.B * 15))).Distinct().Count() >= 6, "the picture is blank");
            AssertColor(ProceduralTestScene.SkyColor, Seen(20, 60), 0.02f);
            // The ground fills the bottom of the picture, in its colour lit by the sun from above.
            using var host = new EngineHost(new ManualClock());
            // The scene is built again in this process only to learn its sun; nothing is drawn
            // from it. The host above is made first, as in the other tests.
            var sun = ProceduralTestScene.Build("none").Sun;
            var light = ProceduralTestScene.AmbientColor + sun.Color * (sun.Intensity * MathF.Max(0, Vector3.Dot(Vector3.UnitY, -sun.Direction)));
            // At 640 by 360 this is x = 128 and row 314 from the top, low in the left part of the
            // picture.
            AssertColor(ProceduralTestScene.GroundColor * light, Seen(width / 5, height - 1 - (height / 8)), 0.05f);
        }
        finally
        {
            // The folder is missing if the game failed before writing anything. Deleting it
            // regardless would throw and hide the real failure.
            if (Directory.Exists(root))
            {
                Directory.Delete(root, recursive: true);
            }
        }
    }

    [SkippableFact]
    public async Task AMeshTooBigForSixteenBitIndicesIsDrawnWhole()
    {
        fixture.SkipWithoutDisplay();
        var corners = await fixture.RunAsync(() =>
        {
            using var host = new EngineHost(new ManualClock());
            var camera = new GameObject("camera").AddComponent<Camera>();
            camera.BackgroundColor = Color.Black;
            var wall = new GameObject("wall").AddComponent<MeshRenderer>();
            // 301 x 301 vertices, stood up as a wall 5 m ahead that fills the view.
            wall.Mesh = MeshBuilder.Plane(40, 40, 300, 300);
            // 301 * 301 = 90601 vertices, above 65535, so the mesh really is past the 16-bit
            // limit.
            Assert.True(wall.Mesh.VertexCount > ushort.MaxValue);
            wall.Material = new Material(Color.Magenta) { Unlit = true };
            wall.Transform.Position = new Vector3(0, 0, 5);
            // The plane is built lying flat; this turn points its upper face back along -Z,
            // towards the camera.
            wall.Transform.Rotation = MathX.Euler(-90, 0, 0);
            var picture = Draw(host);
            // Two opposite corners and the middle: indices cut to 16 bits would wrap, 65536
            // becoming 0, and leave part of the wall missing or torn.
            return new[] { picture.Average(5, 5, 2), picture.Average(picture.Width - 6, picture.Height - 6, 2), picture.Average(picture.Width / 2, picture.Height / 2, 2) };
        });
        Assert.All(corners, c => AssertColor(Color.Magenta, c, 0.01f));
    }

    [SkippableFact]
    public async Task APointLightBrightensTheGroundUnderItOnlyWithinItsRange()
    {
        fixture.SkipWithoutDisplay();
        var (litCentre, litCorner, darkCentre) = await fixture.RunAsync(() =>
        {
            using var host = new EngineHost(new ManualClock());
            RenderSettings.AmbientColor = new Color(0.1f, 0.1f, 0.1f);
            var camera = new GameObject("camera").AddComponent<Camera>();
            camera.Transform.Position = new Vector3(0, 6, 0);
            // Looks straight down, so the middle of the picture is the spot right under the lamp
            // and the corner is the ground farthest from it.
            camera.Transform.Rotation = MathX.Euler(90, 0, 0);
            var ground = new GameObject("ground").AddComponent<MeshRenderer>();
            ground.Mesh = MeshBuilder.Plane(40f, 40f, 4, 4);
            ground.Material = new Material(Color.White);
            var lamp = new GameObject("lamp").AddComponent<Light>();
            lamp.Type = LightType.Point;
            lamp.Range = 3f;
            lamp.Intensity = 1f;
            lamp.Transform.Position = new Vector3(0, 1, 0);
            var lit = Draw(host);
            // The same scene without the lamp is the control: its centre must fall back to the
            // ambient light.
            lamp.Enabled = false;
            var dark = Draw(host);
            return (lit.Average(lit.Width / 2, lit.Height / 2, 2), lit.Average(5, 5, 2), dark.Average(dark.Width / 2, dark.Height / 2, 2));
        });
        // Straight below the lamp, one metre away: ambient plus the fade (1 - 1/3) squared.
        var below = 0.1f + (2f / 3f) * (2f / 3f);
        // The ground is white, so its colour equals the light on it: 0.1 + 0.444, about 0.544 in
        // each channel.
        AssertColor(new Color(below, below, below), litCentre, 0.04f);
        AssertColor(new Color(0.1f, 0.1f, 0.1f), litCorner, 0.02f);
        AssertColor(new Color(0.1f, 0.1f, 0.1f), darkCentre, 0.02f);
    }

    [SkippableFact]
    public async Task CamerasDrawInDepthOrderIntoTheirRectangles()
    {
        fixture.SkipWithoutDisplay();
        var (left, right, box, besideBox) = await fixture.RunAsync(() =>
        {
            using var host = new EngineHost(new ManualClock());
            var back = new GameObject("back").AddComponent<Camera>();
            back.BackgroundColor = Color.Green;
            var rightHalf = new GameObject("right").AddComponent<Camera>();
            rightHalf.Depth = 1;
            // Fractions of the window: at a width of 640 this camera covers columns 320 to 639.
            rightHalf.Rect = new Rect(0.5f, 0, 0.5f, 1);
            rightHalf.BackgroundColor = Color.Red;
            // An empty mask draws no objects, so this half shows nothing but the red background.
            rightHalf.CullingMask = 0;
            var top = new GameObject("top").AddComponent<Camera>();
            top.Depth = 2;
            // Clears depth but keeps the colours, so the green and red of the earlier cameras stay
            // visible around the cube.
            top.ClearFlags = CameraClearFlags.DepthOnly;
            top.CullingMask = 1 << 3;
            var cube = new GameObject("cube") { Layer = 3 }.AddComponent<MeshRenderer>();
            cube.Mesh = MeshBuilder.Box(Vector3.One);
            cube.Material = new Material(Color.Blue) { Unlit = true };
            cube.Transform.Position = new Vector3(0, 0, 4);
            var picture = Draw(host);
            int w = picture.Width, h = picture.Height;
            // The centre sample straddles the border between the two halves, so it is blue
            // throughout only if the third camera draws after the red one. The last sample, beside
            // the cube, shows that its camera left the background alone.
            return (picture.Average(w / 8, h / 8, 2), picture.Average(w * 7 / 8, h / 8, 2), picture.Average(w / 2, h / 2, 2), picture.Average(w / 8, h / 2, 2));
        });
        AssertColor(Color.Green, left, 0.01f);
        AssertColor(Color.Red, right, 0.01f);
        AssertColor(Color.Blue, box, 0.01f);
        AssertColor(Color.Green, besideBox, 0.01f);
    }

    [SkippableFact]
    public async Task TheWindowInputPollsAndKeepsTheClipboard()
    {
        fixture.SkipWithoutDisplay();
        var (clipboard, held, position) = await fixture.RunAsync(() =>
        {
            using var host = new EngineHost(new ManualClock());
            host.Input = new RaylibInput();
            new GameObject("camera").AddComponent<Camera>();
            Draw(host, frames: 2);
            Engine.Input.Input.ClipboardText = "copied from the game";
            var text = Engine.Input.Input.ClipboardText;
            return (text, Engine.Input.Input.AnyKey, Engine.Input.Input.MousePosition);
        });
        Assert.Equal("copied from the game", clipboard);
        Assert.False(held);
        // The pointer may rest anywhere on the display, so the range allows one pixel beyond
        // either side of the window.
        Assert.InRange(position.X, -1, WindowFixture.Width + 1);
    }

    [SkippableFact]
    public async Task TheGamesTargetFrameRatePacesTheWindowUntilItAsksForNone()
    {
        fixture.SkipWithoutDisplay();
        var (paced, seconds, restored) = await fixture.RunAsync(() =>
        {
            using var host = new EngineHost(new ManualClock());
            new GameObject("camera").AddComponent<Camera>();
            host.Renderer = fixture.Renderer;
            Time.TargetFrameRate = 30;
            // The new rate reaches the window when a frame runs, so a step is needed before it can
            // be read back.
            host.Step(0.02);
            var rate = fixture.Window!.TargetFrameRate;
            // Started after that step, so only frames drawn at the new rate are timed. The 0.02 s
            // given to RunFrames is simulated time and does not affect the stopwatch.
            var watch = System.Diagnostics.Stopwatch.StartNew();
            host.RunFrames(6, 0.02);
            var elapsed = watch.Elapsed.TotalSeconds;
            Time.TargetFrameRate = -1;
            // Again a step to apply the change. It also leaves the shared window unpaced for the
            // tests that follow.
            host.Step(0.02);
            return (rate, elapsed, fixture.Window.TargetFrameRate);
        });
        Assert.Equal(30, paced);
        // Six frames at 30 per second cannot take less than about a sixth of a second (only more, under load).
        Assert.True(seconds >= 0.15, $"six paced frames took {seconds:F3} s");
        Assert.Equal(0, restored); // the test window was opened to draw as fast as it can
    }

    [SkippableFact]
    public async Task ABrokenMeshIsReportedOnceAndTheRestStillDraws()
    {
        fixture.SkipWithoutDisplay();
        // Listens on all threads, because the message is logged on the window's thread and not on
        // the one running this method.
        using var log = new global::Tests.Shared.Diagnostics.LogCapture(allThreads: true);
        var seen = await fixture.RunAsync(() =>
        {
            using var host = new EngineHost(new ManualClock());
            new GameObject("camera").AddComponent<Camera>().BackgroundColor = Color.Black;
            var broken = new GameObject("broken").AddComponent<MeshRenderer>();
            // Three vertices allow the indices 0 to 2, so 7 points past the end.
            broken.Mesh = new Mesh("mesh with a bad index") { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], Indices = [0, 1, 7] };
            broken.Material = new Material(Color.Red) { Unlit = true };
            broken.Transform.Position = new Vector3(0, 0, 3);
            var box = new GameObject("box").AddComponent<MeshRenderer>();
            box.Mesh = MeshBuilder.Box(Vector3.One);
            box.Material = new Material(Color.Cyan) { Unlit = true };
            box.Transform.Position = new Vector3(0, 0, 4);
            // Four frames meet the broken mesh four times, which is what gives the single report
            // below its meaning.
            var picture = Draw(host, frames: 4);
            return picture.Average(picture.Width / 2, picture.Height / 2, 2);
        });
        // The sound box must appear although the broken mesh was in the same frames.
        AssertColor(Color.Cyan, seen, 0.01f);
        Assert.Single(log.Containing("[Render] mesh 'mesh with a bad index' cannot be drawn"));
    }
}
