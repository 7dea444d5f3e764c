/// <summary>
/// A behaviour that cannot work without a manager was created in a scene that has none: names the
/// manager, the behaviour and its object, so that a scene set up without it fails at once and says why.
/// </summary>
public sealed class MissingManagerException : InvalidOperationException
{
    public MissingManagerException(string manager, string requester, string objectName)
        : base($"{requester} on '{objectName}' needs a {manager}, and the scene has none: add the {manager} to the scene before it")
    {
        Manager = manager;
        Requester = requester;
    }

    /// <summary>The missing manager's class name.</summary>
    public string Manager { get; }

    /// <summary>The class name of the behaviour that needed it.</summary>
    public string Requester { get; }
}
