/*
 * A queued reply, which ResponseManager takes off its queue before running it.
 */
namespace Peekhaven.Platform;

public interface ResponseDispatcher
{
    void DispatchResponse();
}
