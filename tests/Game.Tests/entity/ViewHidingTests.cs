using Engine;
using Game.Entity;

namespace Game.Tests.Entity;

/// <summary>The hidden look: the character slots of a view's skinned renderers take the hidden shader on their own
/// copies and come back to the shader, queue and depth writing they had; other slots and the assets stay.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class ViewHidingTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void HidingAndShowingAgainRestoresTheFirstRecordedLook()
    {
        var view = new SceneObject("view").Add<ViewMonster>()!;
        var body = new SceneObject("body");
        body.Transform.SetParent(view.Transform, false);
        var skin = body.Add<SkinnedMeshRenderer>()!;
        var character = new Material(Shader.Find(ViewEntity.CharacterTransparentShaderName), "skin") { RenderQueue = 3000 };
        character.SetFloat("_ZWrite", 0);
        var other = new Material(Shader.Find("Standard"), "cloth") { RenderQueue = 2000 };
        skin.SharedMaterials = [character, other];

        view.SetHidingView(true);
        view.SetHidingView(true);   // the second recording stops at the hidden slot: the first records stay
        var hidden = skin.SharedMaterials;
        Assert.Equal(ViewEntity.CharacterHiddenShaderName, hidden[0]!.Shader!.Name);
        Assert.Equal((0.3f, 0.7f, 0.4f, 1f), (hidden[0]!.GetFloat("_WholeBlendRatio"), hidden[0]!.GetFloat("_WholeGrayRatio"),
            hidden[0]!.GetFloat("_SceneDoorHiddenRatio"), hidden[0]!.GetFloat("_ZWrite")));
        Assert.Equal("Standard", hidden[1]!.Shader!.Name);
        Assert.Equal(ViewEntity.CharacterTransparentShaderName, character.Shader!.Name);   // the asset is not touched

        view.SetHidingView(false);
        var shown = skin.SharedMaterials[0]!;
        Assert.Equal((ViewEntity.CharacterTransparentShaderName, 3000, 0f), (shown.Shader!.Name, shown.RenderQueue, shown.GetFloat("_ZWrite")));
        Assert.False(view.IsHidingView);
        Assert.Equal(2, view.m_NormalStateMaterialPropertyDic[skin].Count);   // both slots, once
    }

    [Fact]
    public void ShowingAViewThatWasNeverHiddenChangesNothing()
    {
        var view = new SceneObject("view").Add<ViewMonster>()!;
        var skin = view.Object.Add<SkinnedMeshRenderer>()!;
        var character = new Material(Shader.Find(ViewEntity.CharacterShaderName), "skin") { RenderQueue = 2450 };
        skin.SharedMaterials = [character];
        view.SetHidingView(false);
        Assert.Same(character, skin.SharedMaterials[0]);
        view.SetReceiveShadows(false);
        Assert.False(skin.ReceiveShadows);
    }
}
