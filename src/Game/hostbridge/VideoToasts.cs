/// <summary>
/// The bridge's toasts for the rewarded-video results: Chinese in a domestic build, English
/// overseas, whatever language the player picked.
/// </summary>
public static class VideoToasts
{
    public static string VideoShow(bool domestic) => domestic ? "观看完整视频可获得奖励" : "Watch the full video for a reward";

    public static string VideoComplete(bool domestic) => domestic ? "成功获得奖励" : "Reward for success";

    public static string VideoFailed(bool domestic) => domestic ? "暂时无广告" : "No advertising for the time being";

    public static string VideoClose(bool domestic) => domestic ? "未观看完整视频无法获得奖励" : "No reward for not watching full video";
}
