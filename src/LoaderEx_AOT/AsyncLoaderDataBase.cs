using Orvik;
using Tidepool.Engine.UI;

namespace LoaderEx_AOT;

#pragma warning disable IDE1006 // names follow the framework's published member names

/// <summary>The requests still running for one display element and the names of its latest request.</summary>
public class CacheData<T>
    where T : class
{
    public T m_item = null!;
    public int m_requestCnt;
    public string m_assetBundleName = "";
    public string m_assetName = "";
}

/// <summary>Tracks, per display element, which texture request is the latest, so late answers can be dropped.</summary>
public class AsyncLoaderDataBase<T>
    where T : class
{
    public static readonly List<CacheData<T>> cacheDatas = [];

    /// <summary>Records a request for the element; the latest request's names win.</summary>
    public static CacheData<T> RequestData(T item, string assetBundleName, string assetName)
    {
        var index = GetIndexOfItem(item);
        if (index < 0)
        {
            var entry = new CacheData<T> { m_item = item, m_requestCnt = 1, m_assetBundleName = assetBundleName, m_assetName = assetName };
            cacheDatas.Add(entry);
            return entry;
        }
        var data = cacheDatas[index];
        data.m_requestCnt++;
        data.m_assetBundleName = assetBundleName;
        data.m_assetName = assetName;
        return data;
    }

    /// <summary>Ends one request of the element; true when it is the latest request.</summary>
    public static bool FinishData(T item, string assetBundleName, string assetName)
    {
        var index = GetIndexOfItem(item);
        if (index < 0)
        {
            Log.Asset.Error("FinishData,index == -1,assetBundleName={0},assetName={1}", assetBundleName, assetName);
            return false;
        }
        var data = cacheDatas[index];
        if (data.m_requestCnt <= 1)
        {
            cacheDatas.RemoveAt(index);
        }
        data.m_requestCnt--;
        return data.m_assetBundleName == assetBundleName && data.m_assetName == assetName;
    }

    public static int GetIndexOfItem(T item) => cacheDatas.FindIndex(d => ReferenceEquals(d.m_item, item));
}

/// <summary>Request tracking for raw image elements.</summary>
public sealed class AsyncTextureLoaderData : AsyncLoaderDataBase<RawImage>;

/// <summary>Request tracking for sprite image elements.</summary>
public sealed class AsyncImageLoaderData : AsyncLoaderDataBase<Image>;
