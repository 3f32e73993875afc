/*
 * Places the pre-story object and starts cinemas through the Lua user data. LoadStory picks an
 * asset from the story row and requests it asynchronously; StoryTemplateLoadFinish instantiates it
 * once the load reports back. The two share the ShowPreStory flag of DataUserInfoManager, which
 * stays up during the load and is lowered whether the story is placed or skipped. PlaySceneStory
 * is separate and works from the map row or m_needPlayStoryId.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Game.Config;
using Game.Core;
using Game.Net;
using Game.Resources;
using Game.Util;

namespace Game.World;

// The pre-story placed during the full switch, and the scene story started after every switch.
public sealed partial class GameSceneManager
{
    public void ShowPreStory()
    {
        if (DataUserInfoManager.Instance.ShowPreStory) PlayPreStory();
    }

    public void PlayPreStory() => LoadStory(SwitchConfig.GuideInt(tutorConst_guideConfig.int_PreCinemaplay));

    public void LoadStory(int storyId)
    {
        var data = DataUserInfoManager.Instance;
        // The sign is tested before the cast, since -1 would turn into 4294967295 as a uint.
        if (storyId < 0 || !SwitchConfig.TryGetStory((uint)storyId, out var row))
        {
            data.ShowPreStory = false;
            return;
        }
        // ResourceF is taken only for a player entity with sex 2; if it is empty, Resource serves
        // instead.
        string? path = PlayerEntity() is EntityCommon { sex: 2 } ? row.ResourceF : null;
        if (string.IsNullOrEmpty(path)) path = row.Resource;
        if (string.IsNullOrEmpty(path))
        {
            // The switch waits while the flag is up; a story that names no asset must not hold it.
            Log.Error($"scene manager: story {storyId} names no asset; the pre-story is skipped");
            data.ShowPreStory = false;
            return;
        }
        ResLoad.AsyncLoadAsset(path, typeof(SceneObject), storyId, StoryTemplateLoadFinish);
    }

    private void StoryTemplateLoadFinish(AsyncLoadResult result, string assetName)
    {
        var data = DataUserInfoManager.Instance;
        if (result == null || string.IsNullOrEmpty(assetName) || result.m_oAssetObject == null)
        {
            // A story that cannot be loaded must not hold the switch: the flag comes down with the error.
            Log.Error($"scene manager: the story \"{assetName}\" could not be loaded; the pre-story is skipped");
            data.ShowPreStory = false;
            return;
        }
        SceneObject? obj = result.m_oAssetObject switch
        {
            ObjectTemplate t => SceneObject.Instantiate(t),
            SceneObject o => SceneObject.Instantiate(o),
            _ => null,
        };
        if (obj == null)
        {
            Log.Error($"scene manager: the story \"{assetName}\" is no template; the pre-story is skipped");
            data.ShowPreStory = false;
            return;
        }
        // The parameter is the id LoadStory passed along, so story 1203 gives an object named
        // "1203".
        obj.Name = Convert.ToString(result.m_oParam, CultureInfo.InvariantCulture) ?? "";
        obj.Transform.Position = Vector3.Zero;
        obj.Transform.Rotation = Quaternion.Identity;
        obj.Transform.LocalScale = Vector3.One;
        // Lowered last, so that the waiting switch goes on only once the object is in place.
        data.ShowPreStory = false;
    }

    public void PlaySceneStory()
    {
        if (PlayerEntity() is not EntityCommon entity || PlayerView() == null) return;
        // The map's own IntroCam wins over m_needPlayStoryId, which then stays set for a later
        // call; 0 means there is no cinema.
        uint id = SwitchConfig.TryGetMap(MyUtils.GetMapId(entity.spaceNo), out var row) ? row.IntroCam : 0;
        var lua = DataUserInfoManager.Instance.luaDataUserInfoManager;
        if (id != 0)
        {
            lua?.PlayCinema(id);
            return;
        }
        if (m_needPlayStoryId == 0) return;
        lua?.PlayCinema(m_needPlayStoryId);
        m_needPlayStoryId = 0;
    }
}
