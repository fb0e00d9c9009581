#!/usr/bin/env bash
# Checks the release the way a player meets it: makes every archive from a clean clone of HEAD, then
# unpacks the Linux one into an empty directory and plays it there under Xvfb with no .NET around.
# The other platforms are built and their archives looked into, not run.
# Last line: "release smoke: passed", "release smoke: skipped (why)" or "release smoke: failed (why)";
# exit status 0, 3 and 1 to match.
set -uo pipefail
cd "$(dirname "$0")/.."

work=$(mktemp -d "${TMPDIR:-/tmp}/silkfall-smoke.XXXXXX")
trap 'rm -rf "$work"' EXIT
fail() { echo "release smoke: failed ($*)"; exit 1; }

commit=$(git rev-parse HEAD) || fail "not a git checkout"
git clone -q --no-checkout . "$work/clone" && git -C "$work/clone" checkout -q "$commit" || fail "could not clone $commit"
# The version lives in Directory.Build.props only: asking for another one stops before any build.
(cd "$work/clone" && build/release.sh 0.0.0-not-this --rid linux-x64 --out "$work/wrong") > "$work/wrong.log" 2>&1
[ $? -eq 2 ] || fail "build/release.sh accepted a version other than the one in Directory.Build.props"
echo "smoke: building the release from a clean clone of ${commit:0:7}"
(cd "$work/clone" && build/release.sh --out "$work/artifacts") > "$work/release.log" 2>&1 \
  || { tail -n 30 "$work/release.log"; fail "build/release.sh failed"; }
version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' "$work/clone/Directory.Build.props")

# Every platform: its executable, raylib's library and the README, in one folder named for the build.
has() { grep -qx "$2" <<<"$1" || fail "$3 has no $2"; }
for rid in linux-x64 osx-x64 osx-arm64; do
  name=silkfall-$version-$rid
  list=$(tar tzf "$work/artifacts/$name.tar.gz") || fail "$name.tar.gz is missing or unreadable"
  has "$list" "$name/README.txt" "$name"
  case $rid in
    linux-*) has "$list" "$name/silkfall" "$name"; has "$list" "$name/libraylib.so" "$name"; has "$list" "$name/libe_sqlite3.so" "$name"
             has "$list" "$name/silkfall.desktop" "$name"; has "$list" "$name/icons/silkfall-256.png" "$name" ;;
    osx-*) has "$list" "$name/Silkfall.app/Contents/MacOS/silkfall" "$name"; has "$list" "$name/Silkfall.app/Contents/MacOS/libraylib.dylib" "$name"; has "$list" "$name/Silkfall.app/Contents/MacOS/libe_sqlite3.dylib" "$name"
           has "$list" "$name/Silkfall.app/Contents/Info.plist" "$name"; has "$list" "$name/Silkfall.app/Contents/Resources/silkfall.icns" "$name" ;;
  esac
done
name=silkfall-$version-win-x64
list=$(unzip -Z1 "$work/artifacts/$name.zip") || fail "$name.zip is missing or unreadable"
has "$list" "$name/silkfall.exe" "$name"; has "$list" "$name/raylib.dll" "$name"; has "$list" "$name/e_sqlite3.dll" "$name"; has "$list" "$name/README.txt" "$name"
(cd "$work/artifacts" && sha256sum -c --quiet "SHA256SUMS-$version") || fail "the checksums do not match the archives"

# The Linux build, unpacked where nothing else is, started with a bare environment.
mkdir -p "$work/empty" "$work/home"
tar xzf "$work/artifacts/silkfall-$version-linux-x64.tar.gz" -C "$work/empty" || fail "the Linux archive does not unpack"
game=$work/empty/silkfall-$version-linux-x64
bare=(env -i "HOME=$work/home" "PATH=/usr/bin:/bin" "DOTNET_ROOT=$work/no-dotnet" "TMPDIR=$work")
before=$(cd "$game" && find . -type f -exec sha256sum {} + | sort)

said=$("${bare[@]}" "PATH=$work/nothing" "$game/silkfall" --version 2>&1) || fail "--version failed: $said"
[ "$said" = "silkfall $version+${commit:0:7}" ] || fail "--version says '$said', expected 'silkfall $version+${commit:0:7}'"

command -v xvfb-run >/dev/null 2>&1 || { echo "release smoke: skipped (archives built and checked; xvfb-run is not installed, so the game was not started)"; exit 3; }
# The game itself gets a PATH with nothing on it, so no dotnet could be found even if it looked.
mkdir -p "$work/nothing"
xvfb=(xvfb-run -a -s "-screen 0 1280x1024x24" env "PATH=$work/nothing")

echo "smoke: playing 300 frames of the unpacked build"
shot=$work/shot.png
out=$("${bare[@]}" "${xvfb[@]}" "$game/silkfall" --autoplay --seed 1 --frames 300 --screenshot "$shot" 2>&1)
status=$?
echo "$out" | sed 's/^/  | /'
[ $status -eq 0 ] || fail "the unpacked game exited with $status"
grep -q '\[error\]' <<<"$out" && fail "the unpacked game logged an error"
[ -s "$shot" ] || fail "no screenshot"
if command -v identify >/dev/null 2>&1; then
  read -r w h colours < <(identify -format '%w %h %k\n' "$shot") || fail "the screenshot is not an image"
  [ "$w x $h" = "540 x 960" ] || fail "the screenshot is ${w}x$h, not 540x960"
  [ "$colours" -ge 20 ] || fail "the screenshot has only $colours colours: nothing was drawn"
fi
[ -n "${SILKFALL_SMOKE_SHOT:-}" ] && cp "$shot" "$SILKFALL_SMOKE_SHOT"

# A player's own run: the data goes to the per-user directory, and the game's folder stays as it came.
out=$("${bare[@]}" "${xvfb[@]}" "$game/silkfall" --frames 60 2>&1) || fail "a player's run failed: $out"
for file in silkfall.log prefs.json window.json; do
  [ -s "$work/home/.config/silkfall/$file" ] || fail "~/.config/silkfall/$file was not written"
done
after=$(cd "$game" && find . -type f -exec sha256sum {} + | sort)
[ "$before" = "$after" ] || fail "the game wrote into its own folder"

"${bare[@]}" "XDG_DATA_HOME=$work/share" "$game/install-desktop-entry.sh" >/dev/null || fail "install-desktop-entry.sh failed"
grep -qx "Exec=\"$game/silkfall\"" "$work/share/applications/silkfall.desktop" || fail "the desktop entry does not start the unpacked game"
[ "$(ls "$work"/share/icons/hicolor/*/apps/silkfall.png | wc -l)" -eq 6 ] || fail "the icons were not installed at all six sizes"
if command -v desktop-file-validate >/dev/null 2>&1; then
  desktop-file-validate "$work/share/applications/silkfall.desktop" || fail "the installed desktop entry is not valid"
fi

echo "release smoke: passed"
