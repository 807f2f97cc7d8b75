#!/usr/bin/env bash
# Runs every content generator and the sound tool. With --check it runs them on a copy of the tree and fails when a
# generated file differs from the one in content/ (someone edited the JSON by hand, or forgot to
# re-run a changed script).
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
root="$(cd "$here/../.." && pwd)"
generators=(backend.py icons.py meshes.py textures.py stage_hud.py actors.py stage_fx.py render_assets.py birds.py stage_town.py stage_zombie.py stage_tutorial.py stage_harbour.py stage_estate.py stage_downtown.py simple_intro.py lobby.py localise.py weapon_pictures.py)

run_all() {
  (cd "$1/tools/content" && for g in "${generators[@]}"; do python3 "$g"; done)
  (cd "$1/tools/sound" && python3 make_sounds.py >/dev/null)
}

if [ "${1:-}" != "--check" ]; then
  run_all "$root"
  exit 0
fi

tmp="$(mktemp -d)"
trap 'rm -rf "$tmp"' EXIT
mkdir -p "$tmp/tools"
cp -r "$root/tools/content" "$root/tools/sound" "$tmp/tools/"
rm -rf "$tmp/tools/content/__pycache__" "$tmp/tools/sound/__pycache__"
cp -r "$root/content" "$tmp/"
run_all "$tmp"
if ! diff -r -q "$root/content" "$tmp/content"; then
  echo "content/ differs from what tools/content and tools/sound write: run tools/content/regenerate.sh" >&2
  exit 1
fi
echo "content/ matches its generators"
