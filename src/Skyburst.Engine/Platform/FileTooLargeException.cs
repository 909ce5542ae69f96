namespace Skyburst.Engine.Platform;

/// <summary>A file is larger than what may be read of its kind.</summary>
internal sealed class FileTooLargeException : IOException
{
    public FileTooLargeException(long limit) : base($"it is larger than {LocalFile.Describe(limit)}") => Limit = limit;

    public long Limit { get; }
}
