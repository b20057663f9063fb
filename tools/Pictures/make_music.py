#!/usr/bin/env python3
"""Writes the lobby's music, a soft looping arpeggio over a slow bass, into game/content/sounds/lobby-music.wav.

Kept quiet (a quarter of full scale at most), under the sound effects. Run once after changing a note; the WAV is
committed. Uses only the standard library.
"""
import math
import os
import struct
import wave

OUT = os.path.join(os.path.dirname(__file__), "..", "..", "game", "content", "sounds", "lobby-music.wav")
RATE = 11025
BEAT = 0.25
# A major pentatonic, in semitones above A3; two bars of eight steps, each bar over its own bass note.
ARPEGGIO = [0, 4, 7, 12, 14, 12, 7, 4, 2, 7, 9, 14, 16, 14, 9, 7]
BASS = [-12, -12, -10, -10]


def tone(semitones, t, length):
    frequency = 220.0 * 2 ** (semitones / 12)
    envelope = math.exp(-3.0 * t / length) * min(1.0, t * 200)
    return envelope * (math.sin(2 * math.pi * frequency * t) + 0.3 * math.sin(4 * math.pi * frequency * t))


def main():
    steps = len(ARPEGGIO) * 2
    total = int(RATE * BEAT * steps)
    samples = []
    for i in range(total):
        t = i / RATE
        step = int(t / BEAT)
        note = ARPEGGIO[step % len(ARPEGGIO)]
        bass_length = BEAT * steps / len(BASS)
        value = 0.35 * tone(note, t - step * BEAT, BEAT * 2)
        value += 0.3 * tone(BASS[int(t / bass_length)], t % bass_length, bass_length * 1.5)
        samples.append(max(0, min(255, int(128 + 38 * value))))
    with wave.open(OUT, "wb") as out:
        out.setnchannels(1)
        out.setsampwidth(1)
        out.setframerate(RATE)
        out.writeframes(struct.pack(f"{len(samples)}B", *samples))


if __name__ == "__main__":
    main()
