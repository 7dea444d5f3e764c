namespace Furrow.Sdk.Config;

/// <summary>The services' configuration file is missing or faulty; the message names the file and the field.</summary>
public sealed class ServicesConfigException : Exception
{
    public ServicesConfigException()
    {
    }

    public ServicesConfigException(string message)
        : base(message)
    {
    }

    public ServicesConfigException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
