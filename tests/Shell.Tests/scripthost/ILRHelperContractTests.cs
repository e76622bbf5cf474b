using CSF;
using Engine.Scripting;

namespace Shell.Tests.scripthost;

/// <summary>The script contract check against the registrations of <see cref="ILRHelper.InitInterpreter"/>.</summary>
public sealed class ILRHelperContractTests
{
    /// <summary>A script that uses the host callbacks and base types the way a game does: controls, pointer triggers, tweens, sorting, login SDKs, async methods, disposables and messages.</summary>
    private const string Game = """
        using System;
        using System.Collections.Generic;
        using System.Numerics;
        using System.Threading.Tasks;
        using CSF;
        using Engine.Animation;
        using Engine.Events;
        using Engine.Maths;
        using Engine.Objects;
        using Engine.Tweening;
        using Engine.UI.Controls;
        using Google.Protobuf;
        using Google.Protobuf.Reflection;

        namespace HotFix_Marrowfen
        {
            public class Hero
            {
                public int Level;
            }

            public sealed class Lobby
            {
                private float _volume;
                private int _coins;

                public void Wire(SceneObject go, List<Hero> heroes, List<KeyValuePair<int, int>> ranks)
                {
                    go.GetComponent<Button>().OnClick.AddListener(OnPlay);
                    go.GetComponent<Toggle>().OnValueChanged.AddListener(OnMusic);
                    go.GetComponent<Slider>().OnValueChanged.AddListener(OnVolume);
                    go.GetComponent<Dropdown>().OnValueChanged.AddListener(OnLanguage);
                    go.GetComponent<InputField>().OnEndEdit.AddListener(OnName);
                    go.GetComponent<ScrollRect>().OnValueChanged.AddListener(OnScroll);
                    EventListener.Get(go).onClick = OnPointer;
                    EventListener.Get(go).onMove = OnMove;
                    DragEventListener.Get(go).onEndDrag = OnPointer;
                    go.GetComponent<DragDirEventTrigger>().onDrag = OnSwipe;
                    go.GetComponent<LongPressOrClickEventTrigger>().onLongPress.AddListener(OnPlay);
                    go.GetComponent<MapScrollRect>()._zoomCallBack = OnZoom;
                    DOTween.To(() => _volume, v => _volume = v, 1f, 0.5f).OnComplete(OnPlay);
                    DOTween.To(() => _coins, v => _coins = v, 100, 0.5f).OnWaypointChange(OnLanguage);
                    Hero strong = heroes.Find(h => h.Level > 10);
                    ranks.Sort(CompareRank);
                    var login = new GoogleSDKLogin();
                    login._googleLoginSuccessCallBack = OnName;
                    login._googleLoginFailedCallBack = OnPlay;
                    FacebookInitDelegate init = OnPlay;
                    FacebookHideGameDelegate hide = OnMusic;
                    FacebookDelegate<IFacebookLoginResult> facebook = OnFacebook;
                    SignInWithAppleCallback apple = OnApple;
                    TrackEntryDelegate track = OnTrack;
        #if UNREGISTERED_SHAPE
                    Action<long> elapsed = OnElapsed;
        #endif
        #if UNREGISTERED_CONVERTER
                    EventListener.Get(go).onSelect = OnSelect;
        #endif
                }

                public async Task LoadAsync()
                {
                    await Task.Yield();
                    _coins++;
                }

                void OnPlay() { }
                void OnMusic(bool on) { }
                void OnVolume(float value) { }
                void OnLanguage(int index) { }
                void OnName(string name) { }
                void OnScroll(Vector2 position) { }
                void OnPointer(PointerEventData data) { }
                void OnMove(AxisEventData data) { }
                void OnSwipe(Vector2Int direction) { }
                void OnZoom(Vector3 scale) { }
                void OnFacebook(IFacebookLoginResult result) { }
                void OnApple(SignInWithAppleCallbackArgs args) { }
                void OnTrack(TrackEntry entry) { }
                void OnElapsed(long ticks) { }
                void OnSelect(BaseEventData data) { }
                static int CompareRank(KeyValuePair<int, int> a, KeyValuePair<int, int> b) => a.Value.CompareTo(b.Value);
            }

            public sealed class Session : IDisposable
            {
                public void Dispose() { }
            }

            public sealed class PlayerInfo : IMessage
            {
                public int Id;
                public MessageDescriptor Descriptor => null;
                public void MergeFrom(CodedInputStream input) => Id = input.ReadInt32();
                public void WriteTo(CodedOutputStream output) => output.WriteInt32(Id);
                public int CalculateSize() => CodedOutputStream.ComputeInt32Size(Id);
            }

        #if UNADAPTED_BASE
            public sealed class ByLevel : IComparer<Hero>
            {
                public int Compare(Hero a, Hero b) => a.Level.CompareTo(b.Level);
            }
        #endif
        }
        """;

    private static IReadOnlyList<ScriptContractIssue> Check(byte[] dll, bool register = true)
    {
        using var domain = new ScriptDomain("contract");
        domain.LoadAssembly(dll);
        if (register)
        {
            ILRHelper.InitInterpreter(domain);
        }
        return domain.CheckContract();
    }

    [Fact]
    public void TheSampleGameScriptMeetsTheRegistrations()
    {
        Assert.Empty(Check(TestScripts.SampleGame().Dll));
    }

    [Fact]
    public void AGameUsingEveryKindOfRegisteredCallbackAndBaseMeetsThemAndNeedsThem()
    {
        byte[] dll = TestScripts.Compile(Game).Dll;

        Assert.Empty(Check(dll).Select(i => i.Message));
        Assert.NotEmpty(Check(dll, register: false));
    }

    public static TheoryData<string, Type, string> Unregistered => new()
    {
        { "UNREGISTERED_SHAPE", typeof(Action<long>), "no method delegate shape (System.Int64) is registered" },
        { "UNREGISTERED_CONVERTER", typeof(EventListener.BaseDataDelegate), "no delegate converter to it is registered" },
        { "UNADAPTED_BASE", typeof(IComparer<>), "no cross-binding adaptor is registered for it" },
    };

    [Theory]
    [MemberData(nameof(Unregistered))]
    public void AUseOutsideTheRegistrationsIsOneIssueNamingTheHostType(string define, Type hostType, string reason)
    {
        ScriptContractIssue issue = Assert.Single(Check(TestScripts.Compile(Game, define).Dll));

        Type actual = issue.HostType.IsGenericType && hostType.IsGenericTypeDefinition ? issue.HostType.GetGenericTypeDefinition() : issue.HostType;
        Assert.Equal(hostType, actual);
        Assert.StartsWith("script contract: ", issue.Message, StringComparison.Ordinal);
        Assert.EndsWith(reason, issue.Message, StringComparison.Ordinal);
    }
}
