using System.Collections;
using System.Numerics;
using Hushfire.Engine;

namespace TutorialUtil
{
    public enum TUTORIAL_LAYER
    {
        TUTORIAL_LAYER_NONE = 0,
        TUTORIAL_LAYER_GUIDE = 1,
        TUTORIAL_LAYER_ACTION = 2,
    }

    public enum TUTORIAL_ACTION
    {
        TUTORIAL_ACTION_NONE = 0,
        TUTORIAL_ACTION_CLICK = 1,
        TUTORIAL_ACTION_DRAG = 2,
    }

    [Flags]
    public enum CONTROL_TYPE
    {
        CONTROL_NONE = 0,
        CONTROL_JOYSTICK = 1,
        CONTROL_LEFT = 2,
        CONTROL_RIGHT = 4,
        CONTROL_ZOOM = 8,
        CONTROL_OUT = 16,
        CONTROL_SHOT = 32,
        CONTROL_ALL = 255,
    }

    /// <summary>Shows and hides the rig's on-screen controls and tells where they are.</summary>
    public class TutorialInput
    {
        public readonly DioramaController? dioramaController;

        public TutorialInput()
        {
            dioramaController = GameMode.Instance?.dioramaController ?? Behaviour.FindObjectOfType<DioramaController>();
        }

        public void SetInputActive(int type)
        {
            var rig = dioramaController;
            if (rig is null) return;
            Show(rig.joystick, type, CONTROL_TYPE.CONTROL_JOYSTICK);
            Show(rig.buttonLeft, type, CONTROL_TYPE.CONTROL_LEFT);
            Show(rig.buttonRight, type, CONTROL_TYPE.CONTROL_RIGHT);
            Show(rig.buttonZoom, type, CONTROL_TYPE.CONTROL_ZOOM);
            Show(rig.buttonOut, type, CONTROL_TYPE.CONTROL_OUT);
            Show(rig.buttonShot, type, CONTROL_TYPE.CONTROL_SHOT);
        }

        static void Show(GameObject? control, int type, CONTROL_TYPE flag) => control?.SetActive((type & (int)flag) != 0);

        /// <summary>The world position of the joystick, the zoom button or the fire button; zero for anything else.</summary>
        public Vector3 GetInputPosition(CONTROL_TYPE type)
        {
            var rig = dioramaController;
            var control = rig is null ? null : type switch
            {
                CONTROL_TYPE.CONTROL_JOYSTICK => rig.joystick,
                CONTROL_TYPE.CONTROL_ZOOM => rig.buttonZoom,
                CONTROL_TYPE.CONTROL_SHOT => rig.buttonShot,
                _ => null,
            };
            return control.IsAlive() ? control!.Transform.Position : Vector3.Zero;
        }
    }

    /// <summary>The hand pointers and the checks that end the tutorial's action steps.</summary>
    public class TutorialFunc
    {
        public readonly TutorialImpl? tutorialImpl;
        public int checkShotCount;

        public TutorialFunc(TutorialImpl? tutorialImpl) => this.tutorialImpl = tutorialImpl;

        static GameMode? Mode => GameMode.Instance;

        public void ShowTutorialAction(TUTORIAL_ACTION action, Vector3 position)
        {
            var impl = tutorialImpl;
            if (impl is null) return;
            Place(impl.TutorialClick, action == TUTORIAL_ACTION.TUTORIAL_ACTION_CLICK, position);
            Place(impl.TutorialDrag, action == TUTORIAL_ACTION.TUTORIAL_ACTION_DRAG, position);
        }

        static void Place(GameObject? pointer, bool show, Vector3 position)
        {
            if (!pointer.IsAlive()) return;
            pointer!.SetActive(show);
            pointer.Transform.Position = position;
        }

        static BaseObject? FirstTarget() => Mode is { ListTarget.Count: > 0 } mode ? mode.ListTarget[0] : null;

        public void ShowTargetEmoticon()
        {
            if (FirstTarget() is { } target) target.PlayEmoticon(Mode!.searchPrefab, Vector3.UnitY);
        }

        /// <summary>Puts the image over the first target's screen point, one unit above its position.</summary>
        public void CalculateUnmaskTarget(Image? image)
        {
            var cam = Camera.Main;
            if (image is null || cam is null || FirstTarget() is not { } target) return;
            var p = cam.WorldToScreenPoint(target.Transform.Position + Vector3.UnitY);
            image.Transform.Position = new Vector3(p.X, p.Y, 0f);
        }

        public void RemoveTargetProgressDelay()
        {
            if (Mode?.targetProgressImpl is { } progress) progress.delayTime = 0.3f;
        }

        /// <summary>An angle in degrees taken into (-180, 180].</summary>
        public static float SignedYaw(float degrees)
        {
            float a = degrees % 360f;
            if (a > 180f) a -= 360f;
            else if (a <= -180f) a += 360f;
            // a rotation read back from a quaternion carries float noise: 65 must not read as 64.99998
            return MathF.Round(a, 3);
        }

        /// <summary>The rig's yaw in (-180, 180], or null without a rig.</summary>
        public static float? RigYaw(DioramaController? rig) => rig is null ? null : SignedYaw(rig.Pivot.EulerAngles.Y);

        public bool CheckTargetFound() => RigYaw(Mode?.dioramaController) is { } yaw && yaw > -65f && yaw < 65f;

        public bool CheckControlZoom()
        {
            var rig = Mode?.dioramaController;
            if (rig is null || rig.DSniperMode != DioramaController.SniperMode.SNIPER_MODE_ZOOM) return false;
            return rig.GetComponent<DioramaControlFov>() is { runfovComplete: true };
        }

        public bool CheckTargeting() => Mode?.offScreenIndicatorManager is { listTargets.Count: > 0 };

        /// <summary>False on the first call, which notes the bullet count; afterwards whether the count has changed.</summary>
        public bool CheckShooting()
        {
            var mode = Mode;
            if (mode is null) return false;
            if (checkShotCount == 0)
            {
                checkShotCount = mode.currentShotCount;
                return false;
            }
            return mode.currentShotCount != checkShotCount;
        }
    }

    /// <summary>The timer that moves a guide step on by itself, with its gauge.</summary>
    public class TutorialAutoState
    {
        public readonly TutorialImpl tutorialImpl;
        public Routine? StateCoroutine;

        public TutorialAutoState(TutorialImpl tutorialImpl) => this.tutorialImpl = tutorialImpl;

        public void StartAutoState(float second)
        {
            StopAutoState();
            StateCoroutine = tutorialImpl.StartRoutine(Run(second));
        }

        public void StopAutoState()
        {
            if (StateCoroutine != null) tutorialImpl.StopRoutine(StateCoroutine);
            StateCoroutine = null;
        }

        public void SetGuage(float fillAmount)
        {
            if (tutorialImpl.AutoGuage != null) tutorialImpl.AutoGuage.FillAmount = fillAmount;
        }

        IEnumerator Run(float second)
        {
            float elapsed = 0f;
            while (elapsed < second)
            {
                SetGuage(elapsed / second);
                yield return null;
                elapsed += Time.DeltaTime;
            }
            StateCoroutine = null;
            tutorialImpl.GotoNextState();
        }
    }

    /// <summary>The pulse of a highlight: 1 to 1.2 in half a second, over and over.</summary>
    public class TutorialPyongEffect
    {
        public readonly TutorialImpl tutorialImpl;
        public Routine? PyongCoroutine;
        Transform? pulsing;

        public TutorialPyongEffect(TutorialImpl tutorialImpl) => this.tutorialImpl = tutorialImpl;

        public void StartPyongEffect(Image? image)
        {
            StopPyongEffect();
            if (image is null) return;
            pulsing = image.Transform;
            PyongCoroutine = tutorialImpl.StartRoutine(Pulse(image.Transform));
        }

        public void StopPyongEffect()
        {
            if (PyongCoroutine != null) tutorialImpl.StopRoutine(PyongCoroutine);
            PyongCoroutine = null;
            // the scale stays where the pulse left it
            if (pulsing != null) Tween.KillTweens(pulsing);
            pulsing = null;
        }

        static IEnumerator Pulse(Transform t)
        {
            while (true)
            {
                // the last beat's tween may still have a frame to go: it must not land on the new beat
                Tween.KillTweens(t);
                t.LocalScale = Vector3.One;
                t.TweenScale(1.2f, 0.5f);
                yield return new WaitSeconds(0.5f);
            }
        }
    }
}
