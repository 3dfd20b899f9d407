namespace Platform.Loop;

/// <summary>Work posted from any thread runs on the main thread at the next pump.</summary>
public interface IMainThreadQueue
{
    /// <summary>Always queues, even from the main thread.</summary>
    void Post(Action work);
}
