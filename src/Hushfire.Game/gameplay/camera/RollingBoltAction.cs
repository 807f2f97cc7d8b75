/*
 * Plays the bolt-action roll as an angle that swings out and back, with a radial fill on the shot
 * button following it. OnShot starts the routine, which waits, plays the sound, then runs Animate
 * once out and once back, while UpdateRolling adds the current rollingAngle to the camera. Callers
 * should hold the next OnShot until isComplete is true, because a running roll is not stopped here
 * and two would write the same angle.
 */
using System.Collections;
using System.Numerics;
using Hushfire.Engine;

namespace DioramaUtil
{
    /// <summary>The roll after each bolt-action shot; gates the next shot until it is done. Real time throughout.</summary>
    public class RollingBoltAction
    {
        public Vector3 rollingAngle;
        public Vector3 rollingMax = new(0.2f, -0.5f, 12f);
        /// <summary>
        /// Real seconds: X before the roll starts, Y for the way out, Z for the way back.
        /// </summary>
        public Vector3 rollingDelay;
        public GameObject? shotButton;
        public bool isComplete = true;

        public void Initialize(WeaponData? weapon)
        {
            if (weapon is null) return;
            rollingMax.Z = weapon.boltAngle;
            rollingDelay = weapon.boltDelay;
        }

        public void OnShot(Behaviour host) => host.StartRoutine(RunRollingBoltAction());

        /// <summary>The field of view the roll size is taken from (the main camera's).</summary>
        public static Func<float> CurrentFieldOfView { get; set; } = () => Camera.Main?.FieldOfView ?? 60f;

        IEnumerator RunRollingBoltAction()
        {
            isComplete = false;
            if (rollingDelay.X > 0f) yield return new WaitRealSeconds(rollingDelay.X);

            PlaySoundBoltAction();
            float fov = CurrentFieldOfView();
            // X and Y follow the view, so a narrow scope sways less: a field of view of 60 gives
            // about 0.49 and -1.23, while 10 gives 0.16 and -0.4. Z stays the weapon's bolt angle.
            rollingMax.X = (fov + 14f) / 150f;
            rollingMax.Y = (fov + 14f) / -60f;
            var fill = FillImage();
            if (fill != null)
            {
                fill.FillClockwise = true;
                fill.FillAmount = 0f;
            }
            yield return Animate(Vector3.Zero, rollingMax, rollingDelay.Y, fill, 0f, 1f);

            if (fill != null)
            {
                // Flipping the direction at full lets the moving edge carry on the same way round
                // while the fill drains.
                fill.FillClockwise = false;
                fill.FillAmount = 1f;
            }
            yield return Animate(rollingMax, Vector3.Zero, rollingDelay.Z, fill, 1f, 0f);
            isComplete = true;
        }

        // The roll and the button's fill move together, out-quint, on real time in the late update.
        IEnumerator Animate(Vector3 from, Vector3 to, float seconds, Image? fill, float fillFrom, float fillTo)
        {
            rollingAngle = from;
            Tween.To(() => rollingAngle, v => rollingAngle = v, to, seconds).SetEase(Ease.OutQuint).SetUpdate(TweenUpdate.Late, true);
            if (fill != null)
                Tween.To(() => fill.FillAmount, v => fill.FillAmount = v, fillTo, seconds).SetUpdate(TweenUpdate.Late, true).SetTarget(fill);
            yield return new WaitRealSeconds(seconds);
            // Lands exactly on the end value whatever the tween's last step left; UpdateRolling's
            // test for rest needs a true zero.
            rollingAngle = to;
            if (fill != null) fill.FillAmount = fillTo;
        }

        Image? FillImage()
        {
            if (!shotButton.IsAlive()) return null;
            foreach (var image in shotButton.GetComponentsInChildren<Image>(true))
                if (image.Type == ImageType.Filled && image.FillMethod is FillMethod.Radial360 or FillMethod.Radial180 or FillMethod.Radial90)
                    return image;
            return null;
        }

        public void PlaySoundBoltAction()
        {
            if (DioramaSound.Instance is { } sound) sound.SoundFXPlayOneShot(sound.soundBoltAction);
        }

        public void UpdateRolling(Transform? camera)
        {
            if (camera is null || rollingAngle == Vector3.Zero) return;
            camera.LocalRotation = Rotation.Euler(camera.LocalEulerAngles + rollingAngle);
        }
    }
}
