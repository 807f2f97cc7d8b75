using System.Numerics;
using Hushfire.Engine;
using Hushfire.Engine.UI;

/// <summary>The older stage list: a modal panel over a sideways list of every stage, opened by a scene control.</summary>
public class StageSelectPanel : BasePanel
{
    public StageSelectSnapScrolling? snapScrolling;
    public TableManager? tableManager;

    public override void Open()
    {
        base.Open();
        var table = tableManager ?? TableManager.Instance;
        snapScrolling?.Open(table?.stageExDatas ?? new List<StageData>());
    }

    public override void Close() => base.Close();
}

/// <summary>
/// The content of the older stage list: one item per stage side by side; the item nearest the centre
/// grows, and once the player lets go and the list has slowed down it glides to that item.
/// </summary>
public class StageSelectSnapScrolling : Behaviour
{
    /// <summary>Scroll speed (pixels a second) above which the list is left to run on.</summary>
    public const float FlingSpeed = 400f;

    public int objectOffset = 40;
    public float snapSpeed = 10f;
    public float scaleOffset = 1f;
    public float scaleSpeed = 10f;
    public ScrollRect? scrollRect;
    public GameObject? prefab;

    GameObject[] instanceObjects = Array.Empty<GameObject>();
    Vector2[] objectsPos = Array.Empty<Vector2>();
    Vector3[] objectsScale = Array.Empty<Vector3>();
    RectTransform? contentRect;
    Vector2 contentVector;
    int selectedPanID;
    bool isScrolling;

    public int SelectedPanID => selectedPanID;
    public IReadOnlyList<GameObject> Items => instanceObjects;

    /// <summary>The content position that centres item <paramref name="i"/>.</summary>
    public Vector2 ItemPosition(int i) => objectsPos[i];

    public void Open(List<StageData> stageDatas)
    {
        foreach (var child in Transform.Children.ToArray())
        {
            child.SetParent(null, false);
            Destroy(child.GameObject);
        }
        contentRect = GetComponent<RectTransform>();
        int n = prefab is null ? 0 : stageDatas.Count;
        instanceObjects = new GameObject[n];
        objectsPos = new Vector2[n];
        objectsScale = new Vector3[n];
        float width = prefab?.GetComponent<RectTransform>()?.SizeDelta.X ?? 0;
        for (int i = 0; i < n; i++)
        {
            var item = Instantiate(prefab!, Transform);
            // a template kept in the scene is hidden; its copies are not
            item.SetActive(true);
            instanceObjects[i] = item;
            item.GetComponent<UIStage>()?.Open(stageDatas[i]);
            objectsScale[i] = item.Transform.LocalScale;
            if (i == 0) continue;
            var previous = instanceObjects[i - 1].Transform.LocalPosition;
            var at = item.Transform.LocalPosition;
            item.Transform.LocalPosition = at with { X = previous.X + width + objectOffset };
            var local = item.Transform.LocalPosition;
            objectsPos[i] = new Vector2(-local.X, -local.Y);
        }
        selectedPanID = 0;
    }

    /// <summary>The scroll view's drag begins (true) or ends (false).</summary>
    public void Scrolling(bool scroll)
    {
        isScrolling = scroll;
        if (scroll && scrollRect != null) scrollRect.Inertia = true;
    }

    protected override void FixedUpdate()
    {
        if (contentRect is null || instanceObjects.Length == 0) return;
        float dt = Time.FixedDeltaTime;
        float x = contentRect.AnchoredPosition.X;
        if ((x >= objectsPos[0].X || x <= objectsPos[^1].X) && !isScrolling && scrollRect != null) scrollRect.Inertia = false;

        float nearest = float.MaxValue;
        for (int i = 0; i < instanceObjects.Length; i++)
        {
            float d = MathF.Abs(x - objectsPos[i].X);
            if (d < nearest)
            {
                nearest = d;
                selectedPanID = i;
            }
            float target = Math.Clamp(scaleOffset * (1f / (d / objectOffset)), 0.5f, 1f) + 0.3f;
            var s = objectsScale[i];
            s.X = SmoothStep(s.X, target, scaleSpeed * dt);
            s.Y = SmoothStep(s.Y, target, scaleSpeed * dt);
            objectsScale[i] = s;
            instanceObjects[i].Transform.LocalScale = s;
        }

        float speed = MathF.Abs(scrollRect?.Velocity.X ?? 0);
        if (speed < FlingSpeed && !isScrolling && scrollRect != null) scrollRect.Inertia = false;
        if (speed > FlingSpeed || isScrolling) return;
        contentVector.X = SmoothStep(x, objectsPos[selectedPanID].X, snapSpeed * dt);
        contentVector.Y = 0;
        contentRect.AnchoredPosition = contentVector;
    }

    /// <summary>From a to b by the smooth-step of t (clamped to 0..1).</summary>
    public static float SmoothStep(float a, float b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        float w = t * t * (3f - 2f * t);
        return a + (b - a) * w;
    }
}

/// <summary>One stage of the older list: its picture and number; a tap starts it.</summary>
public class UIStage : Behaviour
{
    public Image? image;
    public Text? text;
    public Button? button;

    StageData? data;

    public StageData? Data => data;

    public void Open(StageData stageData)
    {
        if (image != null) image.Sprite = stageData.image2D;
        if (text != null) text.Content = LobbyManager.Format("{0}", stageData.Index);
        if (button != null)
        {
            button.OnClick.RemoveListener(OnClickStartButton);
            button.OnClick.AddListener(OnClickStartButton);
        }
        data = stageData;
    }

    public void OnClickStartButton()
    {
        var manager = StageManager.Instance;
        if (manager is null || data is null) return;
        if (data.sceneName is not { } scene)
        {
            Log.Warning($"Stage {data.name} has no scene installed; it does not start.");
            return;
        }
        manager.stageData = data;
        // the first stage of the process starts with the equipped weapon
        if (manager.weaponData is null && TableManager.Instance is { } table) manager.weaponData = LobbyStage.Weapon(table);
        manager.LoadScene(scene);
    }
}
