#!/usr/bin/env bash
# Cookie throwing played to a win from the gym in the real SDL renderer (offscreen): screenshots and the
# run's log go into <output folder>; the saved profile must hold the win and the stars.
set -euo pipefail
cd "$(dirname "$0")/../.."
source tests/e2e/lib/gym-game.sh
gym_game_e2e "${1:-}" cookie CookieEndToEnd 04-aim 04-hit
