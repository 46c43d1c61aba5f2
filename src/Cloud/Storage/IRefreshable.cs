namespace Cardroom.Cloud.Storage;

/// <summary>A listener that can be told to read its answer again.</summary>
internal interface IRefreshable
{
    /// <summary>Re-reads and delivers when the answer changed.</summary>
    void Refresh();
}
