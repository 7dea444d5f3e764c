namespace Furrow.Engine.Storage;

/// <summary>
/// The data folder cannot be found, created or written. The message is one line that names the folder
/// and the way out (another folder with --data-dir), ready to be printed as it stands.
/// </summary>
public sealed class DataFolderException : Exception
{
    public DataFolderException()
        : this("The data folder cannot be used. " + DataFolder.ChooseAnother)
    {
    }

    public DataFolderException(string message)
        : base(message)
    {
    }

    public DataFolderException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
