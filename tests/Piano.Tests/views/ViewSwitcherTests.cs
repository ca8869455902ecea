/*
 * Checks ViewSwitcher: its two projection matrices, the button press and the timed steps of
 * changing to view 1 or view 2. The tests start a change through Trigger or directly through one
 * of the Cam position controllers, then run frames of a hundredth of a second and look just before
 * and just after the moment a step is due. Times add up over successive RunFor calls, so changing
 * one duration shifts the checks after it.
 */
using System.Numerics;
using Piano.Platform;
using Piano.Views;

namespace Piano.Tests.Views;

public class ViewSwitcherTests
{
    /// <summary>
    /// The numbers agree with the usual matrices for a near plane of 0.3 and a far plane of 100: -2
    /// / 99.7 is -0.020060, -100.3 / 99.7 is -1.006018 and -60 / 99.7 is -0.601805. The first
    /// column is the second divided by the aspect ratio, for example 0.25 / 1.777778 = 0.140625.
    /// </summary>
    [Theory]
    [InlineData(true, 0, 0, 0.140625f)]
    [InlineData(true, 1, 1, 0.25f)]
    [InlineData(true, 2, 2, -0.020060f)]
    [InlineData(true, 2, 3, -1.006018f)]
    [InlineData(true, 3, 3, 1f)]
    [InlineData(false, 0, 0, 1.0f)]
    [InlineData(false, 1, 1, 1.777778f)]
    [InlineData(false, 2, 2, -1.006018f)]
    [InlineData(false, 2, 3, -0.601805f)]
    [InlineData(false, 3, 2, -1f)]
    [InlineData(false, 3, 3, 0f)]
    public void ProjectionsAt1920x1080(bool ortho, int row, int column, float expected)
    {
        var rig = new ViewRig();
        Assert.Equal(1.777778f, rig.Manager.Aspect, 5);
        var matrix = ortho ? rig.Manager.Ortho : rig.Manager.Perspective;
        Assert.Equal(expected, matrix[row, column], 1e-5f);
    }

    [Fact]
    public void TakeZeroButtonDipsDarkensClicksAndReleasesWithoutChangingTheView()
    {
        var rig = new ViewRig(isFirstView: true);
        // Moves away from take 0 first, otherwise the check after the press would pass without any
        // change.
        rig.CameraTake.SetTake(3);
        var projection = rig.Camera.Projection;
        var light = rig.Light.Rotation;

        rig.Manager.Trigger();
        Assert.Equal(0, rig.CameraTake.CurrentTake);
        Assert.True(rig.Click.IsPlaying);
        // Looks while the button is still down; the later run of 0.6 seconds leaves time for
        // position and colour to return.
        rig.RunFor(0.09f);
        Assert.True(rig.Manager.Node.LocalPosition.Y < 1f);
        Assert.True(rig.ButtonBody.Material.Color.R < 0.8f);

        rig.RunFor(0.6f);
        Assert.Equal(1.0f, rig.Manager.Node.LocalPosition.Y, 5);
        Assert.Equal(new Color(0.8f, 0.2f, 0.2f), rig.ButtonBody.Material.Color);
        // ProjectionWritten shows whether a projection was set at all, which comparing matrices
        // would miss if the same values were written again.
        Assert.False(rig.Camera.ProjectionWritten);
        Assert.Equal(projection, rig.Camera.Projection);
        Assert.Equal(light, rig.Light.Rotation);
        Assert.False(rig.NoteGuideWasReset);
    }

    /// <summary>
    /// The guide is untouched 0.09 seconds after the press and reset by 0.11, so the reset belongs
    /// to the release and not to the press. It happens whether or not the button is the first-view
    /// one.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ZButtonResetsTheNoteGuideOnReleaseAndRestsAt295(bool isFirstView)
    {
        var rig = new ViewRig(isFirstView: isFirstView, pressesAlongZ: true);
        rig.Manager.Trigger();
        rig.RunFor(0.09f);
        Assert.False(rig.NoteGuideWasReset);
        Assert.True(rig.Manager.Node.LocalPosition.Z > 2.95f);
        rig.RunFor(0.02f);
        Assert.True(rig.NoteGuideWasReset);
        rig.RunFor(0.6f);
        Assert.Equal(2.95f, rig.Manager.Node.LocalPosition.Z, 5);
    }

    [Fact]
    public void View2RequestsOneInterstitialWhenTheLightHasTurned()
    {
        var rig = new ViewRig();
        rig.Host.RunFor(0.1f);
        rig.Manager.Trigger();
        Assert.True(rig.Groups[5].ActiveSelf);

        // Stops at 2.28 seconds, just before the final step. By 2.31 the ad is requested and the
        // top view bar has given way to the 3D bar.
        rig.RunFor(2.28f);
        Assert.Equal(0, rig.Interstitials);
        Assert.True(rig.Groups[5].ActiveSelf);

        rig.RunFor(0.03f);
        Assert.Equal(1, rig.Interstitials);
        Assert.False(rig.Groups[5].ActiveSelf);
        Assert.True(rig.Groups[4].ActiveSelf);
        // The light started at 40 degrees and must end unrotated. The absolute value accepts
        // either sign of the quaternion.
        Assert.Equal(1f, MathF.Abs(Quaternion.Dot(Quaternion.Identity, rig.Light.Rotation)), 5);
        Assert.Equal(rig.Manager.Perspective, rig.Camera.Projection);
        Assert.Equal(ViewRig.PanelPoses[2], rig.Panel.LocalPosition);

        // Three more seconds show that the request is not repeated in later frames.
        rig.RunFor(3f);
        Assert.Equal(1, rig.Interstitials);
    }

    /// <summary>
    /// Samples the panel every half second: at pose 6 first, then lowered to -3, a height none of
    /// the poses has, and then at pose 4. A wrong order or a skipped leg would show at one of these
    /// points.
    /// </summary>
    [Fact]
    public void View2PanelChainRunsLegByLeg()
    {
        var rig = new ViewRig();
        rig.Manager.Cam2PositionController();
        rig.RunFor(0.5f);
        Assert.Equal(ViewRig.PanelPoses[6], rig.Panel.LocalPosition);
        rig.RunFor(0.5f);
        Assert.Equal(-3f, rig.Panel.LocalPosition.Y, 5);
        rig.RunFor(0.5f);
        Assert.Equal(ViewRig.PanelPoses[4], rig.Panel.LocalPosition);
    }

    /// <summary>
    /// The same limits hold at quarter, normal and fourfold speed, so the steps cannot be counting
    /// scaled game time.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0.25f)]
    [InlineData(4f)]
    public void View1StepsRunOnRealSeconds(float timeScale)
    {
        var rig = new ViewRig();
        // The top view bar and the settings panel are set active beforehand, so the checks show
        // that the first is kept and the second is closed by the call itself, before any frame
        // runs.
        rig.Groups[5].SetActive(true);
        rig.SettingsPanel.SetActive(true);
        rig.Host.Clock.TimeScale = timeScale;
        var light = rig.Light.Rotation;

        rig.Manager.Cam1PositionController();
        Assert.False(rig.SettingsPanel.ActiveSelf);
        Assert.True(rig.PlayerWasReset);
        Assert.Equal(new[] { false, false, false, false, false, true }, rig.Groups.Select(g => g.ActiveSelf));

        // The blend starts after one second: nothing is written at 0.99, and the projection is at
        // 1.01.
        rig.RunFor(0.99f);
        Assert.Equal(light, rig.Light.Rotation);
        Assert.False(rig.Camera.ProjectionWritten);
        rig.RunFor(0.02f);
        Assert.True(rig.Camera.ProjectionWritten);

        // Brings the time to 2.74 seconds, with the label size due to change at about 2.75; the
        // next run ends at 2.76.
        rig.RunFor(1.73f);
        Assert.Equal(0.4f, rig.Label.FontSizeMax);
        rig.RunFor(0.02f);
        Assert.Equal(0.2f, rig.Label.FontSizeMax);
    }

    [Fact]
    public void View1ArrivesAtItsPosesAndTheOrthographicMatrix()
    {
        var rig = new ViewRig();
        rig.Manager.Cam1PositionController();
        // The blend starts at 1 second and takes 3.7, so it is finished at 4.7, just before this
        // point.
        rig.RunFor(4.75f);
        Assert.Equal(rig.Manager.Ortho, rig.Camera.Projection);
        Assert.Equal(rig.Manager.PianoPosition1, rig.Camera.Node.Position);
        Assert.Equal(ViewRig.PanelPoses[5], rig.Panel.LocalPosition);
        Assert.Equal(77.5f, rig.Light.EulerAngles.X, 3);
    }

    [Fact]
    public void TwoView1CallsWithinASecondBothRunEveryStep()
    {
        var rig = new ViewRig();
        rig.Manager.Cam1PositionController();
        rig.RunFor(0.5f);
        // The first call has already reset the link field, so it is marked again to show that the
        // second call resets it too.
        rig.MarkNeighbours();
        rig.Manager.Cam1PositionController();
        Assert.True(rig.PlayerWasReset);

        rig.RunFor(2.26f);
        Assert.Equal(0.2f, rig.Label.FontSizeMax);
        // At 2.76 seconds the first call has set the label. Putting the old size back makes the
        // second call's own step visible, due at 0.5 + 2.75 = 3.25 and checked at 3.26.
        rig.Label.FontSizeMax = 0.4f;
        rig.RunFor(0.5f);
        Assert.Equal(0.2f, rig.Label.FontSizeMax);

        // The second blend (from t = 1.5, 3.7 s) replaced the first, which would have ended at t = 4.7.
        rig.RunFor(1.5f);
        Assert.NotEqual(rig.Manager.Ortho, rig.Camera.Projection);
        rig.RunFor(0.5f);
        Assert.Equal(rig.Manager.Ortho, rig.Camera.Projection);
        Assert.Equal(ViewRig.PanelPoses[5], rig.Panel.LocalPosition);
    }
}
