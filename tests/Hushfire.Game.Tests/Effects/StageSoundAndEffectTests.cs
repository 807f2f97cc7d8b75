/*
 * Checks sound and effects in real stage scenes, where the parts act together. One test lets
 * AutoPlayDriver play a stage to its win and then reads the order of sounds from the mixer's voice
 * list; another fires a single missed shot through the StageFixture helpers and inspects the
 * spawned particles. The rest check the start-up music against the player's option and the effect
 * templates against the components they need.
 */
using System.Numerics;
using Hushfire.Engine;
using Hushfire.Game.Tests.Stage;
using Xunit;

namespace Hushfire.Game.Tests.Effects;

public class StageSoundAndEffectTests : StageFixture
{
    static NullAudioMixer Mixer => (NullAudioMixer)AudioOutput.Mixer;

    /// <summary>
    /// Gives the position of the clip's first voice in the mixer's list, or -1 when it has not been
    /// played. The list is in starting order, so smaller means earlier.
    /// </summary>
    static int FirstStart(string clip) => Mixer.Voices.ToList().FindIndex(v => v.Clip.Name == clip);

    [Fact]
    public void AnAutoplayedStageSoundsTheShotTheDeathTheBoltAndTheWinInOrder()
    {
        var manager = StageManager.Instance!;
        // Stage and weapon are chosen on the manager before the scene loads, since the scene
        // builds its play from them.
        manager.stageData = TableManager.Instance!.GetStage(0);
        manager.weaponData = TableManager.Instance!.GetWeaponData("AWP", 5);
        Host.LoadScene("Stage_Town");
        new GameObject("Driver").AddComponent<AutoPlayDriver>();
        Assert.True(Host.RunUntil(() => FirstStart("Win") >= 0, 30 * 150));

        int music = FirstStart("Music"), fire = FirstStart("Fire"), bolt = FirstStart("BoltAction");
        // A kill sounds as one of two clips depending on the hit, so either counts as the death.
        int death = Mixer.Voices.ToList().FindIndex(v => v.Clip.Name is "ActorDeath" or "ActorHeadShot");
        int win = FirstStart("Win");
        Assert.True(music >= 0 && music < fire, "the music starts with play, before the first shot");
        // the hit lands in the frame of the shot; the bolt is worked once the recoil has settled
        Assert.True(fire < death && death < bolt && bolt < win, string.Join(", ", Mixer.Voices.Select(v => v.Clip.Name)));
        Assert.Equal(Mixer.Voices[fire].StartFrame, Mixer.Voices[death].StartFrame);
        Assert.Equal(AudioGroup.Music, Mixer.Voices[music].Group);
        Assert.Empty(Logs.Errors);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheStartUpSceneHasMusicUnlessThePlayerSwitchedItOff(bool music)
    {
        var options = SniperKit.LocalFile.Instance!;
        options.GameOptionLoad();
        // Set before the load so that the scene's start already sees the choice.
        options.GameOptionData.isBGM = music;
        Host.LoadScene(SimpleIntro.SceneName);
        Host.Step();
        Assert.Equal(music, Mixer.Playing.Any(v => v.Clip.Name == "Music" && v.Group == AudioGroup.Music));
    }

    [Fact]
    public void AShotFlashesAtTheMuzzleAndAMissKicksUpDirtWhereItLands()
    {
        StartStage();
        var fx = DioramaEffect.Instance!;
        var ground = new Vector3(4, 0, 6);
        FireAt(ground);

        // Exactly two effects, in spawn order: the flash first, then the impact. A missed shot
        // leaves no other particles.
        Assert.Equal(2, fx.Particles.Count);
        var (muzzle, dirt) = (fx.Particles[0], fx.Particles[1]);
        Assert.StartsWith("MuzzleFlash", muzzle.Name);
        Assert.StartsWith("ImpactDirt", dirt.Name);
        Assert.True(Vector3.Distance(ground, dirt.Transform.Position) < 0.05f, $"dirt at {dirt.Transform.Position}");
        // The ground's normal is straight up; 0.99 allows the effect to lean about 8 degrees.
        Assert.True(Vector3.Dot(dirt.Transform.Forward, Vector3.UnitY) > 0.99f);
        Assert.True(muzzle.IsPlaying && dirt.IsPlaying);
        Assert.Equal(1, Mixer.Voices.Count(v => v.Clip.Name == "Fire"));

        Host.StepSeconds(4);
        Assert.Empty(fx.Particles);
        // The references taken earlier still answer IsDestroyed after the objects have gone from
        // the list.
        Assert.True(muzzle.IsDestroyed && dirt.IsDestroyed);
    }

    [Fact]
    public void EveryEffectTemplateLoadsWithAParticleSystemAtItsRoot()
    {
        foreach (var name in new[] { "MuzzleFlash", "ImpactDirt", "ImpactConcrete", "ImpactMetal", "ImpactBlood", "Explosion", "KillCamBullet", "KillCamProjectile" })
        {
            // GetComponent on the template looks at its root, so a particle system found only on a
            // child would fail. The name is passed as the message to tell which template is
            // missing.
            var tpl = Resources.LoadTemplate("VisualEffects/" + name);
            Assert.True(tpl != null, name);
            Assert.NotNull(tpl.GetComponent<ParticleSystem>());
        }
        Assert.NotNull(Resources.LoadTemplate("VisualEffects/KillCamBullet")!.GetComponent<ParticleCollisionInstance>());
        Assert.NotNull(Resources.LoadTemplate("VisualEffects/KillCamProjectile")!.GetComponent<ProjectileMover>());
        Assert.Empty(Logs.Errors);
    }
}
