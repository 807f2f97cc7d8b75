/*
 * Runs two routines once set-up succeeds: FlockLoop calls FlockUpdate every second to bring birds
 * in and take them back, and LandingPlaces keeps the ground and perch lists in step with the
 * camera. Start retries SetUp frame by frame, and no pool exists until it returns true. SpawnBird
 * wakes an inactive pool object behind the camera and hands it to BirdFindTarget, which picks a
 * point and starts the flight. A pool slot is free while its object is alive and inactive. Birds
 * are steered mostly by messages sent by name, and a killed bird reaches FeatherEmit the same way.
 */
using System.Collections;
using System.Numerics;
using Hushfire.Engine;

/// <summary>
/// Keeps a flock alive round the camera: a fixed pool of birds brought in from behind the camera one
/// at a time, sent to landing places near it and taken back when far away and out of view. In a
/// stage whose targets are birds the stage's targets are the pool.
/// </summary>
public class BirdFlockController : Behaviour
{
    public const string GroundTag = "BirdGround";
    public const string PerchTag = "BirdPerch";
    public const string BirdTemplate = "Prefabs/Birds/Pigeon";

    public int idealNumberOfBirds;
    public int maximumNumberOfBirds;
    /// <summary>
    /// One radius with three uses: a bird out of view beyond it is taken back, landing places
    /// beyond it are dropped, and new ones are searched for within it.
    /// </summary>
    public float unspawnDistance = 10f;
    public bool collideWithObjects = true;
    /// <summary>
    /// Passed to the raycast as a layer mask, not as a layer index; 0 selects the default raycast
    /// layers.
    /// </summary>
    public int groundLayer;
    public float birdScale = 1f;
    public bool targetBird;

    bool pause;
    GameObject[] myBirds = [];
    readonly List<string> myBirdTypes = new();
    readonly List<GameObject> birdGroundTargets = new();
    readonly List<GameObject> birdPerchTargets = new();
    /// <summary>
    /// Raised only by SpawnBird and lowered only by the take-back in FlockUpdate, so switching a
    /// pool bird on or off elsewhere puts the count out of step.
    /// </summary>
    int activeBirds;
    int birdIndex;
    GameObject[] featherEmitters = [];
    [NonSerialized] public Camera? currentCamera;
    bool isInit;

    [NonSerialized] public Rng Random = Rng.Shared;

    public bool IsInit => isInit;
    public int ActiveBirds => activeBirds;
    public IReadOnlyList<GameObject> Birds => myBirds;
    public IReadOnlyList<GameObject> GroundTargets => birdGroundTargets;
    public IReadOnlyList<GameObject> PerchTargets => birdPerchTargets;
    public int IdealNumberOfBirds => idealNumberOfBirds;

    protected override void Start()
    {
        currentCamera ??= Camera.Main;
        // Keeps the ideal below the maximum, so FlockUpdate has a range in which extra birds come
        // in by chance: 10 and 10 become 9 and 10.
        if (idealNumberOfBirds >= maximumNumberOfBirds) idealNumberOfBirds = maximumNumberOfBirds - 1;
        myBirdTypes.Add(BirdTemplate);
        StartRoutine(SetUpUntilDone());
    }

    IEnumerator SetUpUntilDone()
    {
        while (!SetUp()) yield return null;
    }

    bool SetUp()
    {
        if (targetBird)
        {
            // The target list may not be filled yet. Returning false here, before anything has
            // been changed, is what makes it harmless to call SetUp again on the next frame.
            var targets = GameMode.Instance.IsAlive() ? GameMode.Instance.ListTarget : null;
            if (targets is not { Count: > 0 } || targets[0].GetComponent<FlockBird>() is null) return false;
            myBirds = targets.Select(t => t.GameObject).ToArray();
        }
        else
        {
            var birds = new List<GameObject>();
            for (int i = 0; i < maximumNumberOfBirds; i++)
            {
                var template = Resources.LoadTemplate(myBirdTypes[Random.Range(0, myBirdTypes.Count)]);
                if (template is null)
                {
                    Log.Warning($"Bird flock: the bird template \"{BirdTemplate}\" is missing.");
                    // A missing template leaves the pool short or empty, yet set-up still
                    // completes; the later code checks for an empty pool.
                    break;
                }
                birds.Add(Instantiate(template, Vector3.Zero, Quaternion.Identity));
            }
            myBirds = birds.ToArray();
        }

        foreach (var bird in myBirds)
        {
            bird.Transform.LocalScale *= birdScale;
            bird.Transform.SetParent(Transform, true);
            bird.SendMessage("SetController", this);
            bird.SetActive(false);
        }

        var eye = CameraPosition;
        foreach (var g in GameObject.FindGameObjectsWithTag(GroundTag))
            if (Vector3.Distance(g.Transform.Position, eye) < unspawnDistance) birdGroundTargets.Add(g);
        foreach (var p in GameObject.FindGameObjectsWithTag(PerchTag))
            if (Vector3.Distance(p.Transform.Position, eye) < unspawnDistance) birdPerchTargets.Add(p);

        var emitters = new List<GameObject>();
        var feather = Resources.LoadTemplate("featherEmitter");
        // Three emitters cap the feather puffs that can show at once. Without the template the
        // array stays empty and FeatherEmit does nothing.
        for (int i = 0; feather != null && i < 3; i++)
        {
            var e = Instantiate(feather, Transform, false);
            e.SetActive(false);
            emitters.Add(e);
        }
        featherEmitters = emitters.ToArray();

        StartRoutine(FlockLoop());
        StartRoutine(LandingPlaces());
        isInit = true;
        return true;
    }

    Vector3 CameraPosition => currentCamera.IsAlive() ? currentCamera.Transform.Position : Vector3.Zero;

    bool HasLandingPlaces => birdGroundTargets.Count > 0 || birdPerchTargets.Count > 0;

    IEnumerator FlockLoop()
    {
        var second = new WaitSeconds(1f);
        while (true)
        {
            yield return second;
            FlockUpdate();
        }
    }

    /// <summary>One second of the flock: maybe a bird in, and one pool slot checked for take-back.</summary>
    public void FlockUpdate()
    {
        // Target birds are never taken back here, and they are sent out even when no landing place
        // is near.
        if (targetBird)
        {
            SpawnBird();
            return;
        }
        // Below the ideal a spawn is tried every second; from the ideal up to the maximum only
        // with a 5% chance, about once in 20 seconds. With an ideal of 5 and a maximum of 8, the
        // sixth bird waits for that chance.
        if (activeBirds < idealNumberOfBirds)
        {
            if (HasLandingPlaces) SpawnBird();
        }
        else if (activeBirds < maximumNumberOfBirds && Random.Value < 0.05f && HasLandingPlaces)
        {
            SpawnBird();
        }

        // One slot is checked per call, so in a pool of 10 a given bird is looked at every 10
        // seconds and may stay out that long after leaving the view.
        if (myBirds.Length == 0) return;
        if (birdIndex >= myBirds.Length) birdIndex = 0;
        var bird = myBirds[birdIndex];
        if (bird.IsAlive() && bird.ActiveSelf && currentCamera.IsAlive())
        {
            var v = currentCamera.WorldToViewportPoint(bird.Transform.Position);
            // behind the camera counts as out of view: a point straight behind projects to the centre
            bool outOfView = v.X < 0f || v.X > 1f || v.Y < 0f || v.Y > 1f || v.Z < 0f;
            if (outOfView && Vector3.Distance(bird.Transform.Position, CameraPosition) > unspawnDistance)
            {
                bird.Transform.Position = Vector3.Zero;
                bird.SetActive(false);
                activeBirds--;
            }
        }
        birdIndex = (birdIndex + 1) % myBirds.Length;
    }

    public void SpawnBird()
    {
        if (myBirds.Length == 0 || pause) return;
        // Starts at a random slot and wraps round, trying each slot once: with 5 birds and a start
        // of 3 the order is 3, 4, 0, 1, 2.
        int start = Random.Range(0, myBirds.Length);
        GameObject? found = null;
        for (int i = 0; i < myBirds.Length; i++)
        {
            var candidate = myBirds[(start + i) % myBirds.Length];
            if (candidate.IsAlive() && !candidate.ActiveSelf)
            {
                found = candidate;
                break;
            }
        }
        if (found is null) return;

        var place = PlaceBehindCamera();
        // Zero is the marker for no free place. Leaving before the bird is activated keeps the
        // count right, and a later call tries again.
        if (place == Vector3.Zero) return;
        found.Transform.Position = place;
        found.SetActive(true);
        activeBirds++;
        BirdFindTarget(found);
    }

    Vector3 PlaceBehindCamera()
    {
        if (!currentCamera.IsAlive()) return Vector3.Zero;
        var t = currentCamera.Transform;
        float d = Random.Range(2, 10);
        // The jitter is at most about 0.87 long, less than the unit vector pointing backwards, so
        // the sum always leans behind the camera.
        var v = -t.Forward + new Vector3(Random.Range(-0.5f, 0.5f), Random.Range(-0.5f, 0.5f), Random.Range(-0.5f, 0.5f));
        var dir = v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : -t.Forward;
        // The direction stays fixed; only the distance is drawn again, a whole number from 2 to 9,
        // until the ray meets nothing or 36 tries are used up.
        for (int i = 0; i < 36; i++)
        {
            if (!Physics.Raycast(t.Position, dir, d)) return t.Position + v * d;
            d = Random.Range(2, 10);
        }
        return Vector3.Zero;
    }

    /// <summary>Sends a bird to a landing place: a ground area weighted by its size, or a perch.</summary>
    public void BirdFindTarget(GameObject bird)
    {
        if (bird.GetComponent<FlockBird>() is { } flockBird) flockBird.FlyToTarget(LandingPoint());
        else bird.SendMessage("FlyToTarget", LandingPoint());
    }

    Vector3 LandingPoint()
    {
        // Reached when target birds spawn with no landing place near, as ordinary spawns check for
        // one first. The bird then heads for a point in the air around the camera.
        if (!HasLandingPlaces)
            return CameraPosition + new Vector3(Random.Range(-100, 100), Random.Range(5, 10), Random.Range(-100, 100));

        // Total ground area is weighed against 0.3 per perch. A 2 by 1 ground and three perches
        // give 2 / 2.9, so about 69% of birds go to ground. Area only decides between the two
        // kinds; within a kind each place is equally likely. Ground without a collider adds
        // nothing.
        float ground = 0f;
        foreach (var g in birdGroundTargets) ground += BoundsOf(g) is { } b ? b.Size.X * b.Size.Z : 0f;
        float perch = birdPerchTargets.Count * 0.3f;
        bool onGround = perch == 0f || birdPerchTargets.Count == 0 || (birdGroundTargets.Count > 0 && Random.Value < ground / (perch + ground));
        if (!onGround || birdGroundTargets.Count == 0)
            return birdPerchTargets[Random.Range(0, birdPerchTargets.Count)].Transform.Position;

        var area = birdGroundTargets[Random.Range(0, birdGroundTargets.Count)];
        if (BoundsOf(area) is not { } bounds) return area.Transform.Position;
        var top = new Vector3(Random.Range(bounds.Min.X, bounds.Max.X), bounds.Max.Y, Random.Range(bounds.Min.Z, bounds.Max.Z));
        int mask = groundLayer == 0 ? Physics.DefaultRaycastLayers : groundLayer;
        // The ray drops from the top of the bounding box through its full height to find the real
        // surface below. If it misses, as it can beside a sloped or round shape, the point on top
        // of the box is used.
        return Physics.Raycast(top, -Vector3.UnitY, out var hit, bounds.Size.Y, mask) ? hit.Point : top;
    }

    static Bounds? BoundsOf(GameObject g) => g.GetComponent<Collider>() is { } c ? c.Bounds : null;

    IEnumerator LandingPlaces()
    {
        var dropGround = new List<GameObject>();
        var dropPerch = new List<GameObject>();
        var near = new List<Collider>();
        while (true)
        {
            // Looks at one place per frame to spread the cost. Places to drop are collected and
            // removed after both loops, because removing inside them would shift the indexes and
            // skip entries.
            for (int i = 0; i < birdGroundTargets.Count; i++)
            {
                if (FarFromCamera(birdGroundTargets[i])) dropGround.Add(birdGroundTargets[i]);
                yield return null;
            }
            for (int i = 0; i < birdPerchTargets.Count; i++)
            {
                if (FarFromCamera(birdPerchTargets[i])) dropPerch.Add(birdPerchTargets[i]);
                yield return null;
            }
            foreach (var g in dropGround) birdGroundTargets.Remove(g);
            foreach (var p in dropPerch) birdPerchTargets.Remove(p);
            yield return null;

            near.Clear();
            // Trigger colliders count too, so a landing place need not be solid. An object with
            // several colliders can turn up more than once, which the Contains checks below
            // absorb.
            Physics.OverlapSphere(CameraPosition, unspawnDistance, near, Physics.AllLayers, QueryTriggerInteraction.Collide);
            foreach (var c in near)
            {
                var go = c.GameObject;
                if (go.CompareTag(GroundTag) && !birdGroundTargets.Contains(go)) birdGroundTargets.Add(go);
                else if (go.CompareTag(PerchTag) && !birdPerchTargets.Contains(go)) birdPerchTargets.Add(go);
            }
            yield return null;
            dropGround.Clear();
            dropPerch.Clear();
        }
    }

    /// <summary>
    /// Destroyed objects count as far away, which is how they leave the landing lists.
    /// </summary>
    bool FarFromCamera(GameObject g) => !g.IsAlive() || Vector3.Distance(g.Transform.Position, CameraPosition) > unspawnDistance;

    public void AllFlee()
    {
        if (pause) return;
        foreach (var b in OutBirds()) b.SendMessage("Flee");
    }

    public void Pause()
    {
        if (pause) AllUnPause();
        else AllPause();
    }

    public void AllPause()
    {
        pause = true;
        foreach (var b in OutBirds()) b.SendMessage("PauseBird");
    }

    public void AllUnPause()
    {
        pause = false;
        foreach (var b in OutBirds()) b.SendMessage("UnPauseBird");
    }

    public void SpawnAmount(int amt)
    {
        for (int i = 0; i <= amt; i++) SpawnBird();
    }

    /// <summary>
    /// Inactive pool birds are passed over, so flee and pause messages reach only the birds that
    /// are out.
    /// </summary>
    IEnumerable<GameObject> OutBirds()
    {
        foreach (var b in myBirds)
            if (b.IsAlive() && b.ActiveSelf) yield return b;
    }

    /// <summary>
    /// Called by name from FlockBird.KillBirdWithForce, so renaming it breaks that link without a
    /// compile error. Takes the first idle emitter; a fourth kill within 4.5 seconds finds all
    /// three busy and shows no feathers.
    /// </summary>
    void FeatherEmit(Vector3 pos)
    {
        foreach (var e in featherEmitters)
        {
            if (!e.IsAlive() || e.ActiveSelf) continue;
            e.Transform.Position = pos;
            e.SetActive(true);
            foreach (var ps in e.GetComponentsInChildren<ParticleSystem>()) ps.Play();
            StartRoutine(Deactivate(e));
            return;
        }
    }

    IEnumerator Deactivate(GameObject e)
    {
        yield return new WaitSeconds(4.5f);
        // The emitter may have been destroyed during the wait. Switching it off is what makes it
        // free for the next puff.
        if (e.IsAlive()) e.SetActive(false);
    }
}
