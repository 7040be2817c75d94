namespace Peekhaven.Ratings;

/// <summary>Why the review service could not ask for a rating.</summary>
public enum ReviewErrorCode
{
    NoError = 0,

    /// <summary>No rating card is built in this run (no managers' scene).</summary>
    CardUnavailable = 1,

    /// <summary>The card is already up; asking again would stack a second one.</summary>
    CardAlreadyShown = 2,

    /// <summary>The review information was not the one this service handed out.</summary>
    InvalidRequest = 3,
}
