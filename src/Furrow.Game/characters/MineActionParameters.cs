/// <summary>The mining action reads only its walking-speed ratio.</summary>
public class MineActionParameters : ActionParameters
{
}
