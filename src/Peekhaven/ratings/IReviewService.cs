namespace Peekhaven.Ratings;

/// <summary>The review service: a request, then the launch of the prompt with what the request returned.</summary>
public interface IReviewService
{
    ReviewErrorCode RequestReviewFlow(out ReviewInfo? info);

    ReviewErrorCode LaunchReviewFlow(ReviewInfo info);
}
