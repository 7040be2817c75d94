namespace Peekhaven.Services;

/// <summary>The platform's in-app review prompt.</summary>
public interface IReviews
{
    /// <summary>Asks for the rating prompt; true when it was really shown, which is when a request counts as made.</summary>
    bool RequestReview();
}
