using Furrow.Engine.Cameras;

/// <summary>One row of the camera manager's state table.</summary>
public sealed class StateToVCamLink
{
    public string StateId = string.Empty;
    public VirtualCamera? VirtualCamera;
}
