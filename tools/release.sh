#!/usr/bin/env bash
# Release archives a player unpacks and plays with nothing installed: the desktop host published
# self-contained (its own .NET runtime, precompiled ReadyToRun) with the assets, THIRD-PARTY-NOTICES,
# a player's README and, for Linux, a menu entry and the icon. One archive per platform, named with
# the version, in dist/ (DIST=DIR to change), with SHA256SUMS.
#
#   tools/release.sh                 linux-x64, win-x64 and osx-arm64
#   tools/release.sh linux-x64       only the platforms named
#
# A platform whose runtime pack cannot be restored is reported and skipped; the others still ship.
set -euo pipefail
cd "$(dirname "$0")/.."
root=$(pwd)
version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -1)
commit=$(git rev-parse --short=12 HEAD 2>/dev/null || echo unknown)
[ -n "$(git status --porcelain 2>/dev/null | grep -v '^??' || true)" ] && commit="$commit-modified"
dist=${DIST:-$root/dist}
rids=("$@"); [ ${#rids[@]} -eq 0 ] && rids=(linux-x64 win-x64 osx-arm64)
mkdir -p "$dist"
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

# a clean copy of the sources, so publishing for other platforms never disturbs this tree's build
tar -C "$root" --exclude=./dist --exclude=.git --exclude='*/bin' --exclude='*/obj' -cf - . | (mkdir -p "$work/src" && tar -C "$work/src" -xf -)
packages=$(dotnet nuget locals global-packages -l | sed 's/^global-packages: //')

# the icon in the sizes a Linux desktop wants, painted by the game's own code
dotnet build "$work/src/src/AuraDuel.Desktop" -c Release -nologo -v q -clp:ErrorsOnly "-p:GitCommit=$commit" >/dev/null
"$work/src/src/AuraDuel.Desktop/bin/Release/net10.0/AuraDuel.Desktop" --write-icons "$work/icons"

notices() {   # $1 = runtime identifier
  cat tools/release/notices-head.txt
  section() { printf '\n==========================================================================================\n%s\n==========================================================================================\n\n' "$1"; cat "$2"; }
  section "SDL 2: zlib licence" "$(ls -d "$packages"/monogame.library.sdl/*/ | tail -1)LICENSE.txt"
  section "OpenAL Soft: portions under the BSD 3-Clause licence" "$(ls -d "$packages"/monogame.library.openal/*/ | tail -1)LICENSE"
  section "NVorbis: MIT licence" "$(ls -d "$packages"/nvorbis/*/ | tail -1)LICENSE"
  section "DejaVu fonts" assets/fonts/LICENSE-DejaVu.txt
  local rt; rt=$(ls -d "$packages"/microsoft.netcore.app.runtime."$1"/*/ | tail -1)
  section ".NET runtime: MIT licence" "${rt}LICENSE.TXT"
  section ".NET runtime: third-party notices" "${rt}THIRD-PARTY-NOTICES.TXT"
  section "OpenAL Soft: GNU Lesser General Public License, version 2.1" tools/release/LGPL-2.1.txt
}

published=(); failed=()
for rid in "${rids[@]}"; do
  name="AuraDuel-$version-$rid"
  out="$work/$name"
  echo "release: publishing $rid"
  if ! dotnet publish "$work/src/src/AuraDuel.Desktop" -c Release -r "$rid" --self-contained \
        -p:PublishReadyToRun=true "-p:GitCommit=$commit" -o "$out" -nologo -v q -clp:ErrorsOnly >"$work/$rid.log" 2>&1; then
    echo "release: $rid could not be published:" >&2; grep -m3 -E "error" "$work/$rid.log" >&2 || tail -3 "$work/$rid.log" >&2
    failed+=("$rid"); continue
  fi
  # the player starts "AuraDuel"; the host finds its own code by the name built into it
  case "$rid" in
    win-*) mv "$out/AuraDuel.Desktop.exe" "$out/AuraDuel.exe" ;;
    *)     mv "$out/AuraDuel.Desktop" "$out/AuraDuel" ;;
  esac
  rm -f "$out"/*.pdb   # debugging symbols: the crash log names the methods without them
  notices "$rid" > "$out/THIRD-PARTY-NOTICES"
  sed "s/@VERSION@/$version/" tools/release/README.txt > "$out/README"
  case "$rid" in
    linux-*)
      cp tools/release/auraduel.desktop "$out/auraduel.desktop"
      cp "$work/icons/auraduel-256.png" "$out/auraduel.png"
      cp tools/release/install-menu-entry.sh "$out/"
      chmod +x "$out/AuraDuel" "$out/install-menu-entry.sh" "$out/auraduel.desktop" ;;
    osx-*) chmod +x "$out/AuraDuel" ;;
  esac
  rm -f "$dist/$name".*
  case "$rid" in
    win-*) (cd "$work" && zip -qr9 "$dist/$name.zip" "$name") ;;
    *)     tar -C "$work" -czf "$dist/$name.tar.gz" "$name" ;;
  esac
  published+=("$rid")
done

(cd "$dist" && sha256sum AuraDuel-"$version"-* > SHA256SUMS 2>/dev/null || true)
echo "release: version $version (commit $commit)"
for f in "$dist"/AuraDuel-"$version"-*; do echo "  $(du -h "$f" | cut -f1)  $(basename "$f")"; done
[ ${#failed[@]} -eq 0 ] || echo "release: not published: ${failed[*]} (see above)" >&2
[ ${#published[@]} -gt 0 ]
