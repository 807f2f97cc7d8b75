/*
 * Eases the depth-of-field focus distance towards what the camera looks at. DioramaController
 * calls Update late in the frame, once the camera is posed, and sets Enable as the scope goes up
 * or down; while it is off, Update returns at once. Each update takes a distance from
 * focusedObject, a ray hit or the last value, and SetFocus blends the effect towards it.
 */
using Hushfire.Engine;

namespace DioramaUtil
{
    /// <summary>While the scope is up, the depth-of-field focus follows what the view's centre rests on.</summary>
    public class DepthOfFieldController
    {
        public Ray raycast;
        public RaycastHit hit;
        public bool isHit;
        public float hitDistance;
        public float focusSpeed = 10f;
        public float maxFocusDistance = 100f;
        public GameObject? focusedObject;
        DepthOfField? depthOfField;
        bool isEnable;

        public bool Enable
        {
            get => isEnable;
            set
            {
                isEnable = value;
                GetDOF();
                if (depthOfField != null) depthOfField.Active = value;
            }
        }

        public DepthOfField? Settings => depthOfField;

        public void GetDOF()
        {
            if (depthOfField == null && GlobalFunc.GetVolume() is { } volume) depthOfField = volume.SharedProfile?.DepthOfField;
        }

        public void Update()
        {
            if (!isEnable) return;
            GetDOF();
            var cam = Camera.Main;
            if (cam is null) return;
            var t = cam.Transform;
            raycast = new Ray(t.Position, t.Forward);
            isHit = false;
            // A living focusedObject wins over the ray, is not held to maxFocusDistance and leaves
            // isHit false.
            if (focusedObject.IsAlive()) hitDistance = System.Numerics.Vector3.Distance(t.Position, focusedObject.Transform.Position);
            else if (Physics.Raycast(raycast, out hit, maxFocusDistance))
            {
                isHit = true;
                hitDistance = System.Numerics.Vector3.Distance(t.Position, hit.Point);
            }
            else if (hitDistance < maxFocusDistance) hitDistance += 1f;
            SetFocus();
        }

        public void SetFocus()
        {
            if (depthOfField is null) return;
            // The clamp stops the unclamped lerp from overshooting on a slow frame: 0.016 s at
            // speed 10 closes 16% of the gap, while 0.2 s gives 2, cut to 1.
            depthOfField.FocusDistance.Value = MathEx.LerpUnclamped(depthOfField.FocusDistance.Value, hitDistance, MathEx.Clamp01(Time.DeltaTime * focusSpeed));
        }
    }
}
