namespace Furrow.Sdk.Review;

/// <summary>The ticket for one review flow: obtained by a request, used by one launch.</summary>
public sealed class ReviewInfo
{
    internal ReviewInfo()
    {
    }

    internal bool Used { get; set; }
}
