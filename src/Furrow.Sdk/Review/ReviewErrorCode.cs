namespace Furrow.Sdk.Review;

/// <summary>How a review request or launch ended; the rating itself is never reported.</summary>
public enum ReviewErrorCode
{
    NoError = 0,

    /// <summary>A launch without review information from a request, or with information already used.</summary>
    InvalidRequest = 1,

    /// <summary>The service could not work (no scene to show its dialog in).</summary>
    InternalError = 2,
}
