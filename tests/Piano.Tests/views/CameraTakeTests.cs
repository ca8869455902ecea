/*
 * Checks how CameraTake selects one of the rig's five takes, moves the camera there and closes
 * panels. The tests build a fresh ViewRig, change the take through SetTake, the next button or the
 * screen button, and then read CurrentTake, CurrentPosition or the camera node. The chosen index
 * is visible at once but the movement needs frames, so the movement tests advance the host with
 * RunFor before they compare poses.
 */
using System.Numerics;
using Piano.Platform;

namespace Piano.Tests.Views;

public class CameraTakeTests
{
    /// <summary>
    /// With five takes the index after 4 wraps to 0, while 0 and 2 simply move on by one.
    /// </summary>
    [Theory]
    [InlineData(4, 0)]
    [InlineData(0, 1)]
    [InlineData(2, 3)]
    public void NextTakeCyclesThroughTheList(int from, int expected)
    {
        var rig = new ViewRig(isFirstView: true);
        rig.CameraTake.SetTake(from);
        rig.CameraTake.OnClickChangerPositionButton();
        Assert.Equal(expected, rig.CameraTake.CurrentTake);
    }

    [Fact]
    public void ASingleTakeIsReselected()
    {
        var rig = new ViewRig(isFirstView: true);
        // Leaves index 0 alone in the component's list, so both clicks wrap back to 0. The rig's
        // own Takes array is a separate copy and keeps its five nodes.
        rig.CameraTake.Takes.RemoveRange(1, 4);
        rig.CameraTake.OnClickChangerPositionButton();
        rig.CameraTake.OnClickChangerPositionButton();
        Assert.Equal(0, rig.CameraTake.CurrentTake);
    }

    [Theory]
    [InlineData("next", new[] { 2, 0, 2 })]
    [InlineData("button", new[] { 2, 0 })]
    [InlineData("screen-then-set", new[] { 2 })]
    public void ScreenTakeAlternatesAndOtherRoutesResetIt(string before, int[] presses)
    {
        var rig = new ViewRig(isFirstView: true);
        var take = rig.CameraTake;
        switch (before)
        {
            case "next":
                // The clicks pass through take 2 on the way to 3, yet the first screen press must
                // still give 2, because getting there by the next button is not a screen press.
                for (var i = 0; i < 3; i++) take.OnClickChangerPositionButton();
                Assert.Equal(3, take.CurrentTake);
                break;
            case "button":
                take.OnClickScreenCameraButton();
                // Trigger on a first-view rig selects take 0. If the alternation survived it, the
                // next press would give 0 instead of the expected 2.
                rig.Manager.Trigger();
                Assert.Equal(0, take.CurrentTake);
                break;
            case "screen-then-set":
                take.OnClickScreenCameraButton();
                take.SetTake(4);
                break;
        }
        foreach (var expected in presses)
        {
            take.OnClickScreenCameraButton();
            Assert.Equal(expected, take.CurrentTake);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheRigMovesOnlyForTheTakeZeroManager(bool isFirstView)
    {
        var rig = new ViewRig(isFirstView: isFirstView);
        var start = rig.Camera.Node.Position;
        rig.CameraTake.SetTake(3);
        Assert.Equal(rig.Takes[3].Position, rig.CameraTake.CurrentPosition);
        rig.Host.RunFor(20.1f, 0.1f);
        // Both rigs report take 3 as chosen, but without the first view the camera has to stay
        // where it started.
        var expected = isFirstView ? rig.Takes[3].Position : start;
        Assert.True(Vector3.Distance(expected, rig.Camera.Node.Position) < 1e-4f);
        // Opposite quaternions describe the same rotation, hence the absolute value. A result
        // above 0.99999 means the two are within about half a degree.
        Assert.Equal(isFirstView, MathF.Abs(Quaternion.Dot(rig.Takes[3].Rotation, rig.Camera.Node.Rotation)) > 0.99999f);
    }

    [Fact]
    public void PositionArrivesBeforeRotation()
    {
        var rig = new ViewRig(isFirstView: true);
        rig.CameraTake.SetTake(4);
        rig.Host.RunFor(10.05f, 0.05f);
        Assert.True(Vector3.Distance(rig.Takes[4].Position, rig.Camera.Node.Position) < 1e-4f);
        Assert.True(MathF.Abs(Quaternion.Dot(rig.Takes[4].Rotation, rig.Camera.Node.Rotation)) < 0.99999f);
    }

    [Fact]
    public void EveryTakeChangeClosesBothPanels()
    {
        var rig = new ViewRig(isFirstView: true);
        // The rig never switches these panels off, so they must already be closed by its start-up
        // frame.
        Assert.False(rig.SettingsPanel.ActiveSelf);
        Assert.False(rig.CameraPanel.ActiveSelf);
        var changes = new Action[]
        {
            () => rig.CameraTake.SetTake(1),
            rig.CameraTake.OnClickChangerPositionButton,
            rig.CameraTake.OnClickScreenCameraButton,
        };
        foreach (var change in changes)
        {
            // Reopened before each action, otherwise the later actions would pass on panels that
            // the first one had closed.
            rig.SettingsPanel.SetActive(true);
            rig.CameraPanel.SetActive(true);
            change();
            Assert.False(rig.SettingsPanel.ActiveSelf);
            Assert.False(rig.CameraPanel.ActiveSelf);
        }
    }

    [Fact]
    public void SettingsButtonToggles()
    {
        var rig = new ViewRig();
        rig.CameraTake.OnClickOpenCameraSetButton();
        Assert.True(rig.SettingsPanel.ActiveSelf);
        rig.CameraTake.OnClickOpenCameraSetButton();
        Assert.False(rig.SettingsPanel.ActiveSelf);
    }
}
