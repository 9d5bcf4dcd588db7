#!/usr/bin/env bash
# Synthesises the game's sounds with sox into assets/sounds/ (mono 44.1 kHz 16-bit WAV cues, an Ogg
# Vorbis background loop). Nothing is sampled or downloaded: every sound is made from sine, triangle
# and pluck tones here, so the files are the project's own work (see assets/LICENSES.md).
# Needs: sox (apt: sox libsox-fmt-all for the Ogg output).
set -euo pipefail
cd "$(dirname "$0")/../.."
out=assets/sounds
mkdir -p "$out"
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT

rate=(-r 44100 -c 1 -b 16)

# tone FILE SECONDS TYPE FREQ [more sox synth words] : one note with a quick attack and a soft tail.
tone() {
  local file=$1 len=$2; shift 2
  sox -n "${rate[@]}" "$file" synth "$len" "$@" fade q 0.004 "$len" "$(awk "BEGIN{print $len*0.8}")"
}

# join OUT IN... : the notes one after another.
join() { local o=$1; shift; sox "$@" "$o"; }

# finish NAME IN GAIN : normalised to GAIN dBFS, written as NAME.wav.
finish() { sox "$2" "$out/$1.wav" norm "$3"; }

# Press: a short, soft click.
tone "$tmp/p.wav" 0.035 sine 1500 sine mix 3000
finish Press "$tmp/p.wav" -14

# OrderOpened: two rising plucked notes (C5, G5).
tone "$tmp/o1.wav" 0.09 pluck 523.25
tone "$tmp/o2.wav" 0.16 pluck 783.99
join "$tmp/o.wav" "$tmp/o1.wav" "$tmp/o2.wav"
finish OrderOpened "$tmp/o.wav" -9

# ClosedProfit: a bright rising major arpeggio (E5, G5, C6).
tone "$tmp/g1.wav" 0.07 sine 659.25 triangle mix 1318.5
tone "$tmp/g2.wav" 0.07 sine 783.99 triangle mix 1568
tone "$tmp/g3.wav" 0.26 sine 1046.5 triangle mix 2093
join "$tmp/g.wav" "$tmp/g1.wav" "$tmp/g2.wav" "$tmp/g3.wav"
finish ClosedProfit "$tmp/g.wav" -8

# ClosedLoss: two falling, darker notes (A4 to E4, minor feel).
tone "$tmp/l1.wav" 0.12 triangle 440
tone "$tmp/l2.wav" 0.26 triangle 329.63 sine mix 392
join "$tmp/l.wav" "$tmp/l1.wav" "$tmp/l2.wav"
sox "$tmp/l.wav" "$tmp/l2f.wav" lowpass 2200
finish ClosedLoss "$tmp/l2f.wav" -9

# OptionPlaced: one plucked note with its octave, like a coin set on the table.
tone "$tmp/op.wav" 0.2 pluck 659.25 pluck mix 1318.5
finish OptionPlaced "$tmp/op.wav" -10

# DayTurn: a soft wooden tick (filtered noise over a low sine).
sox -n "${rate[@]}" "$tmp/d.wav" synth 0.07 pinknoise sine mix 440 fade q 0.002 0.07 0.06 lowpass 1800
finish DayTurn "$tmp/d.wav" -15

# HeldNews: two quick alert beeps at the same pitch (B5).
tone "$tmp/n1.wav" 0.07 sine 987.77 sine mix 1975.5
sox -n "${rate[@]}" "$tmp/gap.wav" trim 0 0.05
join "$tmp/n.wav" "$tmp/n1.wav" "$tmp/gap.wav" "$tmp/n1.wav"
finish HeldNews "$tmp/n.wav" -10

# MissionOffered: a bell (C6 with its octave and a fifth), long soft tail.
sox -n "${rate[@]}" "$tmp/m.wav" synth 0.45 sine 1046.5 sine mix 2093 sine mix 3139.5 fade q 0.003 0.45 0.42
finish MissionOffered "$tmp/m.wav" -11

# MissionGraded: a warm C major chord.
sox -n "${rate[@]}" "$tmp/mg.wav" synth 0.42 triangle 523.25 sine mix 659.25 sine mix 783.99 fade q 0.01 0.42 0.3
finish MissionGraded "$tmp/mg.wav" -9

# LevelReached: a quick four-note arpeggio up to C6.
tone "$tmp/v1.wav" 0.06 pluck 523.25
tone "$tmp/v2.wav" 0.06 pluck 659.25
tone "$tmp/v3.wav" 0.06 pluck 783.99
tone "$tmp/v4.wav" 0.28 sine 1046.5 pluck mix 1046.5
join "$tmp/v.wav" "$tmp/v1.wav" "$tmp/v2.wav" "$tmp/v3.wav" "$tmp/v4.wav"
finish LevelReached "$tmp/v.wav" -8

# RewardRevealed: a high sparkle (G6, C7, E7 falling in quickly).
tone "$tmp/r1.wav" 0.05 sine 1567.98
tone "$tmp/r2.wav" 0.05 sine 2093
tone "$tmp/r3.wav" 0.25 sine 2637 sine mix 1318.5
join "$tmp/r.wav" "$tmp/r1.wav" "$tmp/r2.wav" "$tmp/r3.wav"
finish RewardRevealed "$tmp/r.wav" -11

# Blocker: two low, muffled buzzes.
tone "$tmp/b1.wav" 0.1 square 185
join "$tmp/b.wav" "$tmp/b1.wav" "$tmp/gap.wav" "$tmp/b1.wav"
sox "$tmp/b.wav" "$tmp/bf.wav" lowpass 900
finish Blocker "$tmp/bf.wav" -10

# Background: a calm 24-second pad (A minor to F major and back) whose tones all complete whole
# cycles in the loop, so it repeats without a click. Every frequency is a multiple of 1/24 Hz.
sox -n "${rate[@]}" "$tmp/bg1.wav" synth 12 sine 110 sine mix 164.8333 sine mix 220 sine mix 261.625 tremolo 0.25 30 fade t 1.5 12 1.5
sox -n "${rate[@]}" "$tmp/bg2.wav" synth 12 sine 87.3333 sine mix 130.8333 sine mix 174.625 sine mix 220 tremolo 0.25 30 fade t 1.5 12 1.5
sox "$tmp/bg1.wav" "$tmp/bg2.wav" "$tmp/bg.wav"
sox "$tmp/bg.wav" "$tmp/bgl.wav" lowpass 1200 reverb 40 norm -16
sox "$tmp/bgl.wav" -C 2 "$out/Background.ogg"

ls -l "$out"
