/// <summary>A stage object that can be shot (props, vehicles, interactive objects derive from it).</summary>
public class StaticObject : BaseObject
{
}
