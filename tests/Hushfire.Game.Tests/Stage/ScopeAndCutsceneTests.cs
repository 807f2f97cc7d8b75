/*
 * Covers the camera work around a shot: the cut that follows a bullet two actors survive, the
 * scope overlays and the manager that opens and closes them, the hand-over to a second camera,
 * stepped zoom and angle clamping. CutsceneTests and ScopeOverlayTests start a stage in their
 * constructors, and xUnit builds a new instance for each case, so no overlay or cut carries over
 * between cases. ShotCameraTests builds bare cameras itself. The tests act, advance simulated time
 * through Host and then assert, so the step lengths bracket how long an effect may last.
 */
using System.Numerics;
using DioramaUtil;
using Hushfire.Engine;
using Hushfire.Engine.UI;
using Xunit;

namespace Hushfire.Game.Tests.Stage;

public class CutsceneTests : StageFixture
{
    public CutsceneTests() => StartStage();

    [Fact]
    public void TwoSurvivorsOfOneShotPlayOneCutThatRestoresTheViewOfItsStart()
    {
        var front = Actor("Shopper1");
        var back = Actor("Target_Fruit");
        Place(front, Vector3.Zero);
        Host.Step();
        var chest = PartCentre(front, HitPart.Parts.Body);
        var dir = Vector3.Normalize(chest - Cam.Transform.Position);
        // The point two units past the front chest is where the back chest must be, but Place
        // moves the actor's root. Subtracting the front actor's root-to-chest offset corrects for
        // that: with a chest 1.2 above the root, the root goes 1.2 below the ray.
        Place(back, chest + dir * 2f - (chest - front.Transform.Position));
        front.health = back.health = 1000;
        Host.Step();
        var cut = Rig.GetComponent<DioramaCutscene>()!;
        var group = Mode.baseFrame!.GetComponent<CanvasGroup>()!;
        // Set just before the shot, because this is the view the cut has to remember. It first
        // jumps to FovBase, so ending on 47 shows that the starting value was restored and not the
        // base.
        Cam.FieldOfView = 47f;
        FireAt(PartCentre(front, HitPart.Parts.Body));
        Assert.Equal(2, Shot.hitList.Count);
        Assert.True(cut.IsActive);
        Assert.Equal(Rig.FovBase, Cam.FieldOfView, 2); // snapped back to the base view, the rush still to come
        Assert.Equal(0f, group.Alpha);
        Assert.True(Rig.GetComponent<DioramaControlViewImpl>()!.IsStopped);
        Host.StepSeconds(0.5);
        // An upper bound one degree under the base proves that the zoom has really begun to move
        // in.
        Assert.InRange(Cam.FieldOfView, 10f, Rig.FovBase - 1f);
        cut.Open(); // a cut already running is not restarted
        Host.StepSeconds(0.6);
        Assert.False(cut.IsActive);
        Assert.Equal(47f, Cam.FieldOfView, 2);
        Assert.Equal(1f, group.Alpha);
        Assert.False(Rig.GetComponent<DioramaControlViewImpl>()!.IsStopped);
    }
}

public class ScopeOverlayTests : StageFixture
{
    public ScopeOverlayTests() => StartStage();

    ScopeActionManager Manager => Rig.scopeActionManager!;

    public enum Guard { None, OutOfList, Negative, Running, AlreadyActive, AnotherShown }

    [Theory]
    [InlineData(Guard.None, true)]
    [InlineData(Guard.OutOfList, false)]
    [InlineData(Guard.Negative, false)]
    [InlineData(Guard.Running, false)]
    [InlineData(Guard.AlreadyActive, false)]
    [InlineData(Guard.AnotherShown, false)]
    public void OpenShowsAnOverlayOnlyWhenNothingStandsInTheWay(Guard guard, bool opens)
    {
        // Index 1 leaves overlay 0 free for the AnotherShown case.
        int index = 1;
        var overlay = Manager.listScopeActions[index];
        switch (guard)
        {
            // Valid indexes end at Count - 1, so Count is the first one out of range.
            case Guard.OutOfList: index = Manager.listScopeActions.Count; break;
            case Guard.Negative: index = -1; break;
            case Guard.Running:
                overlay.Open();
                overlay.Close(); // closing: running, object still active
                Host.Step();
                Assert.True(overlay.IsRunning);
                break;
            case Guard.AlreadyActive: overlay.GameObject.SetActive(true); break;
            case Guard.AnotherShown: Manager.Open(0); break;
        }
        // Read after the setup, since AnotherShown has already moved the index to 0. A refused
        // Open(1) must then leave it at 0.
        int before = Manager.CurrentActionIndex;
        Manager.Open(index);
        Assert.Equal(opens ? index : before, Manager.CurrentActionIndex);
    }

    /// <summary>
    /// Close(false) sets the index to -1 at once while the overlay is still closing. An Open in
    /// that time is dropped, not queued: after the wait the overlay is hidden, and only a new Open
    /// shows it.
    /// </summary>
    [Fact]
    public void ZoomingBackInDuringTheCloseShowsNoOverlayForThatZoom()
    {
        Manager.Open(0);
        Host.StepSeconds(0.5);
        Manager.Close(false);
        Assert.Equal(-1, Manager.CurrentActionIndex);
        Manager.Open(0); // still closing
        Assert.Equal(-1, Manager.CurrentActionIndex);
        Host.StepSeconds(0.3);
        Assert.False(Manager.listScopeActions[0].GameObject.ActiveSelf);
        Manager.Open(0);
        Assert.Equal(0, Manager.CurrentActionIndex);
        Manager.Close(true); // the kill camera's close: gone at once
        Assert.False(Manager.listScopeActions[0].GameObject.ActiveSelf);
    }

    /// <summary>
    /// The limit lies between the two rows: a rate of fire of 99 rolls the scope, 100 does not.
    /// </summary>
    [Theory]
    [InlineData(99, true)]
    [InlineData(100, false)]
    public void SlowFiringWeaponsRollTheScopeOnEachShot(int rateOfFire, bool rolls)
    {
        Mode.weaponData!.rateOfFire = rateOfFire;
        Manager.Open(0);
        var overlay = (ScopeActionOutBack)Manager.listScopeActions[0];
        Host.StepSeconds(0.5);
        Assert.Equal(rolls, overlay.RecoilRolling);
        var ring = overlay.scope!;
        var authored = ring.RectTransform.SizeDelta;
        Manager.Shot();
        // Recoil is used as X for the size factor, Y for the seconds to reach it and Z for the
        // seconds back. The small extras step just past the end of each phase.
        Host.StepSeconds(overlay.Recoil.Y + 0.02);
        Assert.Equal(authored.X * overlay.Recoil.X, ring.RectTransform.SizeDelta.X, 1); // the pulse: the weapon's scope recoil
        Assert.Equal(rolls, Tween.IsTweening(ring.Transform));
        Host.StepSeconds(overlay.Recoil.Z + 0.1);
        Assert.Equal(authored.X, ring.RectTransform.SizeDelta.X, 1);
    }
}

public class ShotCameraTests : GameTest
{
    (CT_SHOT001 shot, Camera main, Camera second) Rig()
    {
        var main = new GameObject("Main") { Tag = "MainCamera" }.AddComponent<Camera>();
        var second = new GameObject("Second").AddComponent<Camera>();
        // Off from the start, so that main is the active camera until the shot borrows this one.
        second.Enabled = false;
        var go = new GameObject("Shot");
        var shot = go.AddComponent<CT_SHOT001>();
        shot.movementCamera = second;
        shot.baseLookTarget = new GameObject("Point");
        Host.Step();
        return (shot, main, second);
    }

    [Fact]
    public void EveryShotRunsItsMovementAndItsEndPhaseThenHandsTheCameraBack()
    {
        var (shot, main, second) = Rig();
        // The second round shows that the first one left nothing behind that blocks another Play.
        for (int round = 0; round < 2; round++)
        {
            int calls = 0;
            shot.Play(new Vector3(0, 0, 20), () => calls++);
            Assert.Same(second, Camera.Main);
            shot.Play(new Vector3(5, 0, 0), () => calls += 10); // ignored while playing
            // Still running at 4.5 seconds and over by 5.1. The refused Play would have added 10,
            // so a count of exactly 1 proves that only the first callback ran, and once.
            Host.StepSeconds(4.5);
            Assert.Equal(0, calls);
            Host.StepSeconds(0.6);
            Assert.Equal(1, calls);
            Assert.Same(main, Camera.Main);
            Assert.False(second.Enabled);
            Assert.NotEqual("MainCamera", second.GameObject.Tag);
        }
    }

    /// <summary>
    /// ZoomIn returns the index it now stands on. From 0 it goes to 1, stays at 1 while the move
    /// runs, and with immediately set goes 2, then past the end to 0, then 1.
    /// </summary>
    [Fact]
    public void FovStepsWrapAndASecondStepDuringAMoveWaitsUnlessImmediate()
    {
        var cam = new GameObject("Cam").AddComponent<Camera>();
        var fov = new GameObject("Fov").AddComponent<FOVMovement>();
        fov.baseCamera = cam;
        fov.fovList = new[] { 60f, 40f, 20f };
        Host.Step();
        Assert.Equal(1, fov.ZoomIn());
        Assert.Equal(1, fov.ZoomIn()); // still moving
        Host.StepSeconds(0.6);
        Assert.Equal(40f, cam.FieldOfView, 2);
        fov.immediately = true;
        Assert.Equal(2, fov.ZoomIn());
        Assert.Equal(0, fov.ZoomIn());
        Assert.Equal(1, fov.ZoomIn());
    }

    /// <summary>
    /// One full turn is removed before the limits apply: 400 - 360 = 40 and -400 + 360 = -40. 120
    /// needs no turn and is cut to 90, while -30 passes unchanged.
    /// </summary>
    [Theory]
    [InlineData(400f, 40f)]
    [InlineData(-400f, -40f)]
    [InlineData(120f, 90f)]
    [InlineData(-30f, -30f)]
    public void AnglesWrapOnceThenClamp(float angle, float expected) =>
        Assert.Equal(expected, DControls.ClampAngle(angle, -90f, 90f));
}
