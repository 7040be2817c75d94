/*
 * Answers every review request with false and logs only the first.
 */
using Peekhaven.Services;

namespace Peekhaven.Shell.Missing;

public sealed class MissingReviews : MissingService, IReviews
{
    public MissingReviews() : base("review prompt") { }

    public bool RequestReview()
    {
        Missing();
        return false;
    }
}
