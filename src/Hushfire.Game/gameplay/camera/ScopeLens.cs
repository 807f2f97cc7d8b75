using Hushfire.Engine;

/// <summary>The stage's lens for the scope's depth of field, written into the shared profile when the stage wakes.</summary>
public class ScopeLens : Behaviour
{
    public float focalLength = 200f;
    public float aperture = 2f;
    public float maxBlur = 6f;

    protected override void Awake()
    {
        if (PostProcessProfile.Shared.DepthOfField is not { } dof) return;
        dof.FocalLength.Value = focalLength;
        dof.Aperture.Value = aperture;
        dof.MaxBlur.Value = maxBlur;
    }
}
