using System.Numerics;
using Hushfire.Engine;

namespace DioramaUtil
{
    /// <summary>One hit: the object, its body part, where, the exact collider object and the damage carried.</summary>
    public class HitData
    {
        public GameObject? hitObject;
        public HitPart.Parts hitPart = HitPart.Parts.None;
        public Vector3 hitPosition;
        public Vector3 hitNormal;
        public GameObject? detailObject;
        public int hitDamage;

        public HitData(GameObject? hitObject, Vector3 position)
        {
            this.hitObject = hitObject;
            hitPosition = position;
        }
    }
}
