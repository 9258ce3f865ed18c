/*
 * Checks three small components frame by frame: the copy button's rest, the progress bar's scale
 * and direction, and the launch splash's removal. Each test builds its objects in a TestHost and
 * advances time with Step.
 */
using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Rendering;
using Engine.Ui;
using Game.Core;

namespace Game.Tests.Core.Scene;

public sealed class SmallComponentTests
{
    [Fact]
    public void ACopyRestsTheButtonForASecond()
    {
        using var host = new TestHost();
        var holder = new GameObject("Copy");
        var button = holder.AddComponent<Button>();
        holder.AddComponent<ClipboardButton>();
        var copies = 0;
        button.OnClick.AddListener(() => copies++);
        // One frame passes before the first press, so that the components have started.
        host.Step(0.1);

        button.Press();
        button.Press();
        Assert.Equal(1, copies);
        Assert.False(button.Interactable);
        // 0.5 and 0.4 make 0.9 seconds, still inside the rest; the next 0.2 brings it to 1.1 and
        // the button answers again.
        host.Step(0.5);
        host.Step(0.4);
        Assert.False(button.Interactable);
        host.Step(0.2);
        Assert.True(button.Interactable);
        button.Press();
        Assert.Equal(2, copies);
    }

    /// <summary>
    /// Values are limited to the range 0 to 1, and NaN becomes 0 so that it never reaches the
    /// scale.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 0.4f)]
    [InlineData(-1f, 0f)]
    [InlineData(2f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void TheProgressBarIsLimitedAndFacesAwayFromTheCamera(float value, float scale)
    {
        using var host = new TestHost();
        var camera = new GameObject("Main camera").AddComponent<Camera>();
        camera.GameObject.Tag = Camera.MainCameraTag;
        camera.Transform.Position = new Vector3(0, 2, 0);
        var indicator = new GameObject("Progress").AddComponent<ProgressIndicator>();
        indicator.Transform.Position = new Vector3(5, 2, 0);
        indicator.indicatorMain = new GameObject("Bar").Transform;
        indicator.indicatorMain.SetParent(indicator.Transform, worldPositionStays: false);

        indicator.SetProgress(value);
        host.Step();

        Assert.Equal(new Vector3(scale, 1, 1), indicator.indicatorMain.LocalScale);
        // The bar stands 5 units along X from the camera, at the same height, so facing away means
        // a forward of +X.
        var forward = indicator.Transform.Forward;
        Assert.Equal(1f, forward.X, 4);
        Assert.Equal(0f, forward.Z, 4);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheSplashIsHiddenAfterTheFirstFrameAndAFailedHideKeepsTheBridge(bool fails)
    {
        using var host = new TestHost();
        if (fails)
        {
            host.Errors.Expect("no splash class");
        }
        var log = new List<string>();
        var bridge = LaunchSplashBridge.Install();
        bridge.Hide = () =>
        {
            log.Add("hide");
            if (fails)
            {
                throw new InvalidOperationException("no splash class");
            }
        };
        // Both actions are replaced before the first step, while nothing has run yet. A hide that
        // throws must not prevent the release, but the bridge object then stays; after a
        // successful hide it is gone. The second step shows that neither action is repeated.
        bridge.Release = () => log.Add("release");
        Assert.Empty(log);

        host.Step();
        host.Step();

        Assert.Equal(["hide", "release"], log);
        Assert.Equal(fails, GameObject.Find(LaunchSplashBridge.ObjectName) is not null);
    }
}
