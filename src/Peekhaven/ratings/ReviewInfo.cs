namespace Peekhaven.Ratings;

/// <summary>What a review request hands to the launch of its prompt; good for one launch.</summary>
public sealed class ReviewInfo
{
    public ReviewInfo(string version) => this.version = version;

    /// <summary>The application version the request was made in.</summary>
    public string version { get; }
}
