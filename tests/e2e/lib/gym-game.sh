#!/usr/bin/env bash
# Shared by the gym games' end-to-end scripts: plays one gym game to a win from the gym in the real
# SDL renderer (offscreen), then checks its screenshots. The saved profile must hold the win and
# the stars (the test asserts it). SKYLORN_E2E_SIZE=800x450 runs it in another window size.
#   gym_game_e2e <output folder> <game> <test class> <screenshot>...
gym_game_e2e() {
  local out="${1:?usage: tests/e2e/<game>.sh <output folder>}" game=$2 class=$3
  shift 3
  mkdir -p "$out"
  out=$(cd "$out" && pwd)
  SKYLORN_E2E_OUT="$out" SDL_VIDEO_DRIVER=offscreen SDL_AUDIO_DRIVER=dummy \
    dotnet test tests/Skylorn.Game.Tests -nologo -v q --filter "FullyQualifiedName~$class" \
    --logger "console;verbosity=normal"
  local size=${SKYLORN_E2E_SIZE:-1334x750} shot
  for shot in 01-gym 02-start 03-countdown "$@" 05-won 06-finish 07-gym-after; do
    python3 tools/ci/check_png.py "$out/$game-$shot.png" "${size%x*}" "${size#*x}"
  done
  echo "$game end-to-end: won, screenshots in $out"
}
