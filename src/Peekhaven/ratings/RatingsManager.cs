using Peekhaven.Engine;
using Peekhaven.Services;
using Peekhaven.Shell;

namespace Peekhaven.Ratings;

/// <summary>
/// Asks the review service for its rating prompt when the review rule says so: a request first, then the
/// launch with what the request returned. Only a prompt that was really shown counts as asked.
/// </summary>
public sealed class RatingsManager : Singleton<RatingsManager>, IReviews
{
    /// <summary>The review service; the managers' scene gives it the rating card.</summary>
    public IReviewService? service;

    /// <summary>What the last request returned, kept until its launch is done.</summary>
    public ReviewInfo? reviewInfo { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        if (isRegisteredInstance)
        {
            GameServices.current.reviews = this;
        }
    }

    public bool RequestReview()
    {
        if (service == null)
        {
            Log.Warning(nameof(ReviewErrorCode.CardUnavailable));
            return false;
        }

        var error = service.RequestReviewFlow(out var info);
        if (error != ReviewErrorCode.NoError || info == null)
        {
            Log.Warning(error.ToString());
            return false;
        }

        reviewInfo = info;
        error = service.LaunchReviewFlow(info);
        reviewInfo = null;
        if (error != ReviewErrorCode.NoError)
        {
            Log.Warning(error.ToString());
            return false;
        }

        return true;
    }
}
