namespace Peekhaven.Services;

/// <summary>The platform's in-app review prompt.</summary>
public interface IReviews
{
    void RequestReview();
}
