namespace Game.Resources;

/// <summary>The completion of one asynchronous load: the request's record and the asset path.</summary>
public delegate void AsyncLoadCallback(AsyncLoadResult oAsyncResult, string strCurAssetName);
