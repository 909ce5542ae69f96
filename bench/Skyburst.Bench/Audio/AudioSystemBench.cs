/*
 * Measures the audio system's end-of-frame pass alone, with 16 or 128 looping 3D sources. Setup
 * builds a world with a camera, a listener and the sources, then steps it once before measuring.
 * Each call then shifts the sources and runs EndFrame directly, without stepping the world.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Skyburst.Engine.Audio;
using Skyburst.Engine.Rendering;
using Skyburst.Engine.Scene;

namespace Skyburst.Bench.Audio;

/// <summary>The audio system's end-of-frame pass with many playing 3D sources whose mix changes every frame.</summary>
[MemoryDiagnoser]
public class AudioSystemBench
{
    private World _world = null!;
    private AudioSystem _audio = null!;
    private AudioSource[] _sources = null!;
    private int _frame;

    [Params(16, 128)]
    public int Sources;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        _audio = new AudioSystem(new NullAudioDevice(record: false));
        _world.AddSystem(_audio);
        var cam = _world.CreateObject("Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.AddComponent<Camera>();
        cam.AddComponent<AudioListener>();
        for (int i = 0; i < 50; i++) _world.CreateObject("Scenery" + i); // a scene to search for the camera
        // 44,100 zero samples at 44,100 Hz on one channel make one second of silence; looping
        // keeps it from running out.
        var clip = AudioClip.FromSamples("hiss", new float[44100], 1, 44100);
        _sources = new AudioSource[Sources];
        for (int i = 0; i < Sources; i++)
        {
            var s = _world.CreateObject("Speaker" + i).AddComponent<AudioSource>();
            s.Transform.Position = new Vector3(i * 3f, 0, 20);
            s.Clip = clip;
            s.Loop = true;
            s.SpatialBlend = 1f;
            s.MinDistance = 10f;
            s.Play();
            _sources[i] = s;
        }
        _audio.SoundDelay = false;
        _world.Step(1 / 60.0);
    }

    [Benchmark]
    public int EndFrame()
    {
        // Every source moves, so every voice gets a new mix.
        float dz = (_frame++ & 1) == 0 ? 0.5f : -0.5f;
        // The shift alternates between +0.5 and -0.5, so z goes 20, 20.5, 20 and the sources never
        // drift away, however many calls are timed.
        for (int i = 0; i < _sources.Length; i++) _sources[i].Transform.TranslateWorld(new Vector3(0, 0, dz));
        _audio.EndFrame(_world);
        return _audio.VoiceCount;
    }
}
