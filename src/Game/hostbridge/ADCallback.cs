/// <summary>
/// The receiver of the results of one rewarded-video request (the callback form of
/// <see cref="ADManager.showVideo(ADCallback, int)"/>); each result comes with the request's index.
/// The lower-case operation names are the host's callback names, kept as they are.
/// </summary>
public interface ADCallback
{
    void onVideoComplete(int index);
    void onVideoFailed(int index);
    void onVideoClose(int index);
    void onVideoShow(int index);
}
