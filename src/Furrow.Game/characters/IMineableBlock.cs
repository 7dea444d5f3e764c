using System.Numerics;

/// <summary>
/// What a swinging tool mines: the quarry block spends the amount of its stock at the tool's
/// working point and drops the stone for the character.
/// </summary>
public interface IMineableBlock
{
    void Mine(int amount, Vector3 workingPoint, Vector3 ownerPosition, Character character);
}
